namespace Engine.Tweening;

/// <summary>
/// A tween set up by a designer: the settings shared by value and path tween components. The component makes its
/// tween when it is created (playing at once with auto-play, paused otherwise) and kills it when destroyed.
/// Other components drive it through <see cref="Tween"/>.
/// </summary>
public abstract class TweenComponent : Behaviour
{
    [EditorSet] protected float m_Duration = 1f;
    [EditorSet] protected float m_Delay;
    [EditorSet] protected Ease m_Ease = Ease.OutQuad;
    /// <summary>The curve used when <see cref="m_Ease"/> is <see cref="Ease.Custom"/>.</summary>
    [EditorSet] protected TweenCurve? m_EaseCurve;
    [EditorSet] protected int m_Loops = 1;
    [EditorSet] protected LoopType m_LoopType = LoopType.Restart;
    [EditorSet] protected bool m_IsRelative;
    [EditorSet] protected bool m_IsFrom;
    [EditorSet] protected bool m_IgnoreTimeScale;
    [EditorSet] protected bool m_IsSpeedBased;
    [EditorSet] protected string m_Id = "";
    [EditorSet] protected bool m_AutoPlay = true;
    [EditorSet] protected bool m_AutoKill = true;

    /// <summary>The tween made by this component; not active before it is made and after it is killed.</summary>
    public Tween Tween { get; private set; }

    public bool HasTween => Tween.IsActive;

    public float Duration { get => m_Duration; set => m_Duration = value; }
    public float Delay { get => m_Delay; set => m_Delay = value; }
    public Ease Ease { get => m_Ease; set => m_Ease = value; }
    public int Loops { get => m_Loops; set => m_Loops = value; }
    public LoopType LoopType { get => m_LoopType; set => m_LoopType = value; }
    public bool AutoPlay { get => m_AutoPlay; set => m_AutoPlay = value; }
    public bool AutoKill { get => m_AutoKill; set => m_AutoKill = value; }
    public bool IsRelative { get => m_IsRelative; set => m_IsRelative = value; }
    public bool IgnoreTimeScale { get => m_IgnoreTimeScale; set => m_IgnoreTimeScale = value; }
    public string Id { get => m_Id; set => m_Id = value ?? ""; }

    /// <summary>The object the tween animates (a transform, an image, a text...).</summary>
    public abstract object? TweenTarget { get; }

    protected internal override void Awake() => CreateTween();

    /// <summary>Makes the tween from the current settings, unless one is alive already.</summary>
    public Tween CreateTween()
    {
        if (Tween.IsActive) return Tween;
        var t = Build();
        if (!t.IsActive) return t;
        if (m_Ease == Ease.Custom && m_EaseCurve != null) t.SetEase(m_EaseCurve);
        else t.SetEase(m_Ease == Ease.Custom ? Ease.Linear : m_Ease);
        t.SetDelay(m_Delay)
            .SetLoops(m_Loops, m_LoopType)
            .SetRelative(m_IsRelative)
            .From(m_IsFrom)
            .SetUnscaled(m_IgnoreTimeScale)
            .SetSpeedBased(m_IsSpeedBased)
            .SetAutoKill(m_AutoKill);
        if (!string.IsNullOrEmpty(m_Id)) t.SetId(m_Id);
        if (!m_AutoPlay) t.Pause();
        Tween = t;
        return t;
    }

    /// <summary>Starts the kind's tween over <see cref="m_Duration"/>; default (inactive) when it cannot.</summary>
    protected abstract Tween Build();

    protected internal override void OnDestroy() => Tween.Kill();
}
