using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.UI;
using Engine.Scenes;

/// <summary>
/// The player is caught: a red edge flashes round the screen and stays faintly, and a blow sounds. The edge is four
/// bars built under this component's rectangle; it fades in real time, so a pause or slow motion does not hold it.
/// </summary>
public class HitCue : Behaviour
{
    const float FlashSeconds = 0.15f;
    const float SettleSeconds = 0.6f;
    const float SettledAlpha = 0.45f;

    public static HitCue? instance
    {
        get => SceneInstance<HitCue>.Get();
        set => SceneInstance<HitCue>.Set(value);
    }

    [EditorSet] public AudioSource? m_Sound;
    [EditorSet] public float m_EdgeWidth = 36f;
    [EditorSet] public Color m_Colour = new(0.85f, 0.05f, 0.05f, 0.8f);

    CanvasGroup? m_Group;
    float m_Age = -1f;

    /// <summary>The edge's opacity now (0 when hidden).</summary>
    public float Alpha => m_Group != null ? m_Group.Alpha : 0f;

    protected override void Awake()
    {
        instance = this;
        var rect = GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();
        rect.Stretch();
        m_Group = SceneObject.AddComponent<CanvasGroup>();
        m_Group.Alpha = 0f;
        m_Group.Interactable = false;
        m_Group.BlocksRaycasts = false;
        // Left, right, bottom, top.
        Bar("Left", new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(0f, 0.5f), new Vector2(m_EdgeWidth, 0f));
        Bar("Right", new Vector2(1f, 0f), new Vector2(1f, 1f), new Vector2(1f, 0.5f), new Vector2(m_EdgeWidth, 0f));
        Bar("Bottom", new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, m_EdgeWidth));
        Bar("Top", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, m_EdgeWidth));
    }

    protected override void Start() => instance = this;

    void Bar(string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 size)
    {
        var bar = UiPieces.Box("Hit Edge " + name, Transform);
        bar.AnchorMin = anchorMin;
        bar.AnchorMax = anchorMax;
        bar.Pivot = pivot;
        bar.AnchoredPosition = Vector2.Zero;
        bar.SizeDelta = size;
        var image = bar.SceneObject.AddComponent<Image>();
        image.Color = m_Colour;
        image.RaycastTarget = false;
    }

    /// <summary>Flashes the edge and plays the blow.</summary>
    public void Play()
    {
        m_Age = 0f;
        if (m_Group != null) m_Group.Alpha = 1f;
        if (!EngineObject.IsNone(m_Sound)) m_Sound!.Play();
    }

    protected override void Update()
    {
        if (m_Age < 0f || m_Group == null) return;
        m_Age += Time.UnscaledDeltaTime;
        if (m_Age <= FlashSeconds) return;
        float t = Math.Clamp((m_Age - FlashSeconds) / SettleSeconds, 0f, 1f);
        m_Group.Alpha = 1f + (SettledAlpha - 1f) * t;
    }
}
