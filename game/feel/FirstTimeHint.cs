using System.Numerics;
using Engine;
using Engine.UI;
using Engine.Scenes;

/// <summary>
/// The first level a player starts explains the ultimate meter and the keys, once: whether it has been shown is
/// kept in the preference store. The box is built under this component's rectangle and fades out in real time.
/// </summary>
public class FirstTimeHint : Behaviour
{
    public const string ShownKey = "hint_ultimate_shown";
    public const string Message =
        "Every hit fills the meter at the bottom: when it is full, your next shot is a giant one.\n" +
        "Esc: back / pause    F11: full screen    F12: screenshot    F3: frame time";

    public static FirstTimeHint? instance
    {
        get => SceneInstance<FirstTimeHint>.Get();
        set => SceneInstance<FirstTimeHint>.Set(value);
    }

    [EditorSet] public float m_ShowSeconds = 8f;
    [EditorSet] public float m_FontSize = 22f;

    CanvasGroup? m_Group;
    float m_Left = -1f;

    public bool IsShowing => m_Left > 0f;

    protected override void Awake()
    {
        instance = this;
        var rect = GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();
        m_Group = SceneObject.GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>();
        m_Group.Alpha = 0f;
        m_Group.Interactable = false;
        m_Group.BlocksRaycasts = false;
        var box = UiPieces.Box("Hint Box", Transform);
        box.Stretch();
        var back = box.SceneObject.AddComponent<Image>();
        back.Color = new Color(0.05f, 0.06f, 0.09f, 0.78f);
        back.RaycastTarget = false;
        var text = UiPieces.Label("Hint Text", box.Transform, m_FontSize, new Color(1f, 1f, 1f, 1f));
        text.RectTransform.Stretch(16f, 8f, 16f, 8f);
        text.Wrap = true;
        text.Bold = false;
        text.Value = Message;
        SceneObject.SetActive(false);
    }

    protected override void Start() => instance = this;

    /// <summary>Shows the hint unless this player has seen it; remembers that it was shown.</summary>
    public void ShowOnce()
    {
        if (Preferences.GetInt(ShownKey, 0) != 0) return;
        Preferences.SetInt(ShownKey, 1);
        SceneObject.SetActive(true);
        m_Left = m_ShowSeconds;
        if (m_Group != null) m_Group.Alpha = 1f;
    }

    protected override void Update()
    {
        if (m_Left <= 0f) return;
        m_Left -= Time.UnscaledDeltaTime;
        if (m_Group != null) m_Group.Alpha = Math.Clamp(m_Left / 0.5f, 0f, 1f);
        if (m_Left <= 0f) SceneObject.SetActive(false);
    }
}
