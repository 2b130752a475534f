using System.Globalization;
using Engine;
using Engine.Scenes;
using Engine.Tweening;
using Engine.UI;

/// <summary>
/// The screen after the last level: "You cleared every level". Showing it starts the next difficulty round at
/// level 1 and stores both at once; its button plays on into that round.
/// </summary>
public class RoundClearedScreen : Behaviour
{
    const float FadeDuration = 0.5f;

    /// <summary>The scene's one instance; a destroyed one (the last scene's) reads as none.</summary>
    public static RoundClearedScreen? instance
    {
        get => SceneInstance<RoundClearedScreen>.Get();
        set => SceneInstance<RoundClearedScreen>.Set(value);
    }

    [EditorSet] public CanvasGroup? m_Panel;
    [EditorSet] public Text? m_RoundText;
    [EditorSet] public Text? m_ButtonText;
    [EditorSet] public SceneObject? m_HidePanel;

    SingleResourceManager? m_Level;

    public bool IsShown { get; private set; }

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>Every level is cleared: the round goes up, the level counter starts again at 1, and the screen shows.</summary>
    public void Show(SingleResourceManager? levelCounter)
    {
        if (IsShown) return;
        IsShown = true;
        m_Level = levelCounter;
        int round = DifficultyRound.Advance();
        levelCounter?.ChangeValue(1, true);
        Log.Info("[RoundClearedScreen] Show => every level cleared, round {0} begins", round);
        string number = round.ToString(CultureInfo.InvariantCulture);
        if (!EngineObject.IsNone(m_RoundText)) m_RoundText.Value = "Round " + number + " waits: faster zombies, tougher bosses";
        if (!EngineObject.IsNone(m_ButtonText)) m_ButtonText.Value = "PLAY ROUND " + number;
        if (!EngineObject.IsNone(m_HidePanel)) m_HidePanel.SetActive(false);
        if (EngineObject.IsNone(m_Panel)) return;
        m_Panel!.SceneObject.SetActive(true);
        m_Panel.Alpha = 0f;
        m_Panel.TweenFade(1f, FadeDuration);
    }

    /// <summary>The button: the first level of the new round.</summary>
    public void PlayNextRound()
    {
        int level = m_Level != null && m_Level.IsAlive ? m_Level.GetValue() : 1;
        int scenes = SceneManager.SceneCountInBuild;
        GameScenes.Load(scenes > 0 ? level % scenes : level);
    }
}
