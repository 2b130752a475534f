using System.Globalization;
using Engine;
using Engine.Scenes;
using Engine.Tweening;
using Engine.UI;

/// <summary>
/// The rating prompt: on level scenes whose build index is a multiple of <see cref="m_ShowAfterNLevel"/>, once enough
/// time has passed since it last showed, it asks the player to rate the game. "Rate" opens the game's page and ends
/// the prompt for good; "Later" hides it until the interval has passed again. The clock is the runtime's
/// <see cref="TimeProvider"/> service when one is set (tests set one), else the system's.
/// </summary>
public class RateUsController : Behaviour
{
    public const string IsRatedKey = "RateUs_IsRated";
    public const string LastShownDateKey = "RateUs_LastShownDate";
    public const string DefaultPageAddress = "https://norv.games/stickshot/rate?id=";
    const float FadeDuration = 0.2f;
    static readonly DateTime s_neverShown = new(2000, 1, 1, 0, 0, 0, DateTimeKind.Local);

    /// <summary>The game's page up to its application-identifier value; the identifier is appended. Only http and https open.</summary>
    [EditorSet] public string m_GPlayURL = DefaultPageAddress;
    [EditorSet] public int m_ShowAfterNLevel = 4;
    [EditorSet] public int m_ShowAfterNSeconds = 259200;
    [EditorSet] public SceneObject? m_RateUsBtn;

    Tween m_Fade;

    public bool m_IsRated
    {
        get => Preferences.GetInt(IsRatedKey, 0) == 1;
        set => Preferences.SetInt(IsRatedKey, value ? 1 : 0);
    }

    /// <summary>The last showing, as local date and time; 1 January 2000 when it never showed.</summary>
    public DateTime m_LastShownDate
    {
        get
        {
            var text = Preferences.GetString(LastShownDateKey, FormatDate(s_neverShown));
            if (DateTime.TryParse(text, CultureInfo.CurrentCulture, DateTimeStyles.AssumeLocal, out var date)) return date;
            throw new FormatException($"[RateUsController] \"{LastShownDateKey}\" holds \"{text}\", which is not a date in this culture.");
        }
        set => Preferences.SetString(LastShownDateKey, FormatDate(value));
    }

    /// <summary>Whether the prompt is up (shown, or fading in).</summary>
    public bool IsShown { get; private set; }

    protected override void Start() => Initialize();

    protected override void OnDestroy() => m_Fade.Kill();

    public void Initialize()
    {
        if (m_IsRated)
        {
            if (!EngineObject.IsNone(m_RateUsBtn)) Destroy(m_RateUsBtn!);
            Destroy(SceneObject);
            return;
        }
        Hide(Group());
        bool dateReached;
        try { dateReached = IsDateReached(); }
        catch (FormatException e)
        {
            // An unreadable date (the culture changed since it was written) keeps the prompt away for this run.
            Log.WarningWith(this, "{0}", e.Message);
            return;
        }
        if (dateReached && IsLevelReached()) ShowWindow();
    }

    public bool IsDateReached() => (Now() - m_LastShownDate).TotalSeconds > m_ShowAfterNSeconds;

    public bool IsLevelReached() => m_ShowAfterNLevel > 0 && SceneManager.ActiveScene.BuildIndex % m_ShowAfterNLevel == 0;

    public void ShowWindow()
    {
        Log.Info("[RateUsController] ShowWindow => asking for a rating");
        var group = Group();
        IsShown = true;
        m_Fade.Kill();
        if (group != null)
            m_Fade = group.TweenFade(1f, FadeDuration).OnComplete(() =>
            {
                group.Interactable = true;
                group.BlocksRaycasts = true;
            });
        m_LastShownDate = Now();
    }

    /// <summary>"Rate": hides the prompt, opens the game's page and remembers for good that the player rated.</summary>
    public void DoRate()
    {
        FadeOut(destroy: false);
        Application.OpenUrl(m_GPlayURL + Application.Identifier);
        m_IsRated = true;
    }

    /// <summary>"Later": hides the prompt until the interval has passed again; nothing is stored.</summary>
    public void SkipRate() => FadeOut(destroy: true);

    void FadeOut(bool destroy)
    {
        var group = Group();
        IsShown = false;
        m_Fade.Kill();
        if (group == null)
        {
            if (destroy) Destroy(SceneObject);
            return;
        }
        // Input passes through at once: the prompt is already leaving.
        group.Interactable = false;
        group.BlocksRaycasts = false;
        m_Fade = group.TweenFade(0f, FadeDuration).OnComplete(() =>
        {
            if (destroy && IsAlive) Destroy(SceneObject);
        });
    }

    CanvasGroup? Group() => GetComponent<CanvasGroup>();

    static void Hide(CanvasGroup? group)
    {
        if (group == null) return;
        group.Alpha = 0f;
        group.Interactable = false;
        group.BlocksRaycasts = false;
    }

    DateTime Now() => (Runtime.Current.TryGetService<TimeProvider>() ?? TimeProvider.System).GetLocalNow().DateTime;

    static string FormatDate(DateTime date) => date.ToString("G", CultureInfo.CurrentCulture);
}
