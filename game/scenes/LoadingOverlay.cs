using Engine;
using Engine.Tweening;
using Engine.UI;
using Norv.Framework.SceneLoading;

/// <summary>
/// The screen between two scenes: while the scene loader loads, a dark panel fades in over everything with a
/// spinning ring, and it fades out once the new scene is there. It lives across scene loads; a second copy (the
/// start-up scene loaded again) goes away at once.
/// </summary>
public class LoadingOverlay : Behaviour
{
    [EditorSet] public CanvasGroup? m_Group;
    [EditorSet] public Image? m_Spinner;
    [EditorSet] public float m_FadeInDuration = 0.12f;
    [EditorSet] public float m_FadeOutDuration = 0.3f;
    [EditorSet] public float m_SpinsPerSecond = 1.4f;

    SceneLoader? m_Loader;
    Tween m_Fade;
    float m_SpinTime;

    public bool IsShown => m_Group is { } g && g.IsAlive && g.SceneObject.ActiveSelf && g.Alpha > 0f;

    protected override void Awake()
    {
        foreach (var other in SceneObject.FindObjectsOfType<LoadingOverlay>())
            if (!ReferenceEquals(other, this) && other.IsAlive)
            {
                Destroy(Transform.Root.SceneObject);
                return;
            }
        SceneObject.DontDestroyOnLoad(Transform.Root.SceneObject);
        if (m_Group) { m_Group!.Alpha = 0f; m_Group.BlocksRaycasts = false; m_Group.SceneObject.SetActive(false); }
        m_Loader = SceneLoader.Instance;
        if (m_Loader == null) return;
        m_Loader.OnLoadingStart.AddListener(Show);
        m_Loader.OnLoadingEnd.AddListener(Hide);
    }

    protected override void OnDestroy()
    {
        m_Fade.Kill();
        if (m_Loader == null || !((EngineObject)m_Loader).IsAlive) return;
        m_Loader.OnLoadingStart.RemoveListener(Show);
        m_Loader.OnLoadingEnd.RemoveListener(Hide);
    }

    void Show(SceneReference? loading)
    {
        if (!m_Group) return;
        m_Fade.Kill();
        m_Group!.SceneObject.SetActive(true);
        // Taps during the load land on the panel, not on the scene that is going away.
        m_Group.BlocksRaycasts = true;
        m_Fade = m_Group.TweenFade(1f, m_FadeInDuration).SetUnscaled();
    }

    void Hide(SceneReference? loaded)
    {
        if (!m_Group || !m_Group!.SceneObject.ActiveSelf) return;
        m_Fade.Kill();
        m_Group.BlocksRaycasts = false;
        m_Fade = m_Group.TweenFade(0f, m_FadeOutDuration).SetUnscaled().OnComplete(this, static o => o.m_Group!.SceneObject.SetActive(false));
    }

    protected override void Update()
    {
        if (!m_Spinner || !IsShown) return;
        // A ring that fills and empties, turning direction each time round.
        m_SpinTime += Time.UnscaledDeltaTime * m_SpinsPerSecond;
        int turn = (int)m_SpinTime;
        m_Spinner!.FillClockwise = (turn & 1) == 0;
        float t = m_SpinTime - turn;
        m_Spinner.FillAmount = (turn & 1) == 0 ? t : 1f - t;
    }
}
