/*
 * Turns each kill into one to three short-lived labels. OnKill updates the combo, then ShowAt or
 * ShowOnScreen takes a slot from the ring, fills it and places it. Update ages the busy slots,
 * moves and fades them through Place, and frees them after Lifetime. A negative Age marks a free
 * slot. Awake has to run before the first kill, since it makes the labels that Take hands out.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Engine.Scenes;

/// <summary>
/// What a kill tells the player: a "+score" that rises from the fallen zombie, "HEADSHOT" over a head-shot kill, and
/// a combo count for kills in quick succession. The texts are a fixed pool built under this component's rectangle
/// and animated in real time, so a slow motion does not hold them.
/// </summary>
public class KillFeedback : Behaviour
{
    public const string HeadshotText = "HEADSHOT";
    /// <summary>Kills closer together than this (real seconds) count as one combo.</summary>
    public const float ComboWindow = 1.5f;
    const int Capacity = 12;
    const float Lifetime = 0.9f;
    const float Rise = 90f;
    static readonly Color ScoreColour = new(1f, 0.86f, 0.25f, 1f);
    static readonly Color HeadshotColour = new(1f, 0.35f, 0.25f, 1f);
    static readonly Color ComboColour = new(1f, 1f, 1f, 1f);

    public static KillFeedback? instance
    {
        get => SceneInstance<KillFeedback>.Get();
        set => SceneInstance<KillFeedback>.Set(value);
    }

    [EditorSet] public float m_FontSize = 34f;

    sealed class Slot
    {
        public Text Text = null!;
        public float Age = -1f;
        public Vector3 World;
        public bool OnScreen;
        public Vector2 Screen;
        public Color Colour;
    }

    readonly Slot[] m_Slots = new Slot[Capacity];
    /// <summary>
    /// Caches built strings, so a repeated score or combo makes no new one: scores under their own
    /// value, combos under the negated count.
    /// </summary>
    readonly Dictionary<int, string> m_Numbers = new();
    RectTransform? m_Rect;
    int m_Next;
    int m_Combo;
    /// <summary>
    /// Negative infinity makes the gap before the first kill infinite, so that kill starts a combo
    /// of 1.
    /// </summary>
    float m_LastKillTime = float.NegativeInfinity;

    /// <summary>The kills of the current combo (1 for a lone kill).</summary>
    public int Combo => m_Combo;

    protected override void Awake()
    {
        instance = this;
        m_Rect = GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();
        for (int i = 0; i < Capacity; i++)
        {
            var text = UiPieces.Label("Floating Text " + i, Transform, m_FontSize, ScoreColour);
            text.SceneObject.SetActive(false);
            m_Slots[i] = new Slot { Text = text };
        }
    }

    protected override void Start() => instance = this;

    /// <summary>A zombie died at <paramref name="world"/> (its head height) and paid <paramref name="score"/>.</summary>
    public void OnKill(Vector3 world, int score, bool headshot)
    {
        float now = Time.UnscaledTime;
        // The gap is measured from the previous kill, not from the start of the combo: kills at 0,
        // 1.4 and 2.8 seconds make a combo of 3, and a gap of exactly 1.5 still counts.
        m_Combo = now - m_LastKillTime <= ComboWindow ? m_Combo + 1 : 1;
        m_LastKillTime = now;
        ShowAt(world, ScoreText(score), ScoreColour, 1f);
        if (headshot) ShowAt(world + new Vector3(0f, 0.45f, 0f), HeadshotText, HeadshotColour, 1.15f);
        if (m_Combo >= 2) ShowOnScreen(ComboText(m_Combo), ComboColour, 1.3f);
    }

    /// <summary>The texts on screen now, for tests and pictures.</summary>
    public IEnumerable<string> Showing()
    {
        foreach (var s in m_Slots)
            if (s != null && s.Age >= 0f) yield return s.Text.Value;
    }

    string ScoreText(int score)
    {
        if (!m_Numbers.TryGetValue(score, out var s)) m_Numbers[score] = s = "+" + score.ToString(CultureInfo.InvariantCulture);
        return s;
    }

    string ComboText(int combo)
    {
        // Negated so that combo 10 (key -10) and score 10 (key 10) do not share an entry; this
        // relies on scores not being negative.
        int key = -combo;
        if (!m_Numbers.TryGetValue(key, out var s)) m_Numbers[key] = s = "COMBO x" + combo.ToString(CultureInfo.InvariantCulture);
        return s;
    }

    void ShowAt(Vector3 world, string text, Color colour, float scale)
    {
        var slot = Take(text, colour, scale);
        slot.World = world;
        slot.OnScreen = false;
        // Placed at once, after Take has reset age and colour, so the label does not first show
        // where its last use ended.
        Place(slot);
    }

    void ShowOnScreen(string text, Color colour, float scale)
    {
        var slot = Take(text, colour, scale);
        var size = m_Rect != null ? m_Rect.ScreenRect.Size : new Vector2(1280f, 720f);
        var origin = m_Rect != null ? m_Rect.ScreenRect.Min : Vector2.Zero;
        // Centred, 72% of the way up: a 1280 by 720 rectangle gives (640, 518.4) from its origin.
        slot.Screen = origin + new Vector2(size.X * 0.5f, size.Y * 0.72f);
        slot.OnScreen = true;
        Place(slot);
    }

    Slot Take(string text, Color colour, float scale)
    {
        // Slots go round in turn, so when all are busy the oldest text is cut short and reused.
        var slot = m_Slots[m_Next];
        m_Next = (m_Next + 1) % Capacity;
        slot.Age = 0f;
        slot.Colour = colour;
        slot.Text.Value = text;
        slot.Text.FontSize = m_FontSize * scale;
        // The width is estimated from the letter count: HEADSHOT at size 34 and scale 1.15 gets 34
        // * 1.15 * 8 = 312.8.
        slot.Text.RectTransform.SizeDelta = new Vector2(m_FontSize * scale * text.Length, m_FontSize * scale * 1.4f);
        slot.Text.SceneObject.SetActive(true);
        return slot;
    }

    protected override void Update()
    {
        float dt = Time.UnscaledDeltaTime;
        for (int i = 0; i < Capacity; i++)
        {
            var slot = m_Slots[i];
            if (slot == null || slot.Age < 0f) continue;
            slot.Age += dt;
            if (slot.Age >= Lifetime)
            {
                slot.Age = -1f;
                slot.Text.SceneObject.SetActive(false);
                continue;
            }
            Place(slot);
        }
    }

    void Place(Slot slot)
    {
        if (m_Rect == null) return;
        Vector2 screen;
        if (slot.OnScreen) screen = slot.Screen;
        else
        {
            // Projected anew on each call, so the label stays over its world point while the
            // camera moves.
            var camera = Camera.Main;
            if (camera == null) return;
            var p = camera.WorldToScreenPoint(slot.World);
            // Behind the camera: nothing to show.
            if (p.Z <= 0f) { slot.Text.SceneObject.SetActive(false); return; }
            screen = new Vector2(p.X, p.Y);
        }
        float t = slot.Age / Lifetime;
        UiPieces.AtScreenPoint(slot.Text.RectTransform, m_Rect, screen + new Vector2(0f, Rise * t));
        var c = slot.Colour;
        // Opaque for the first 60% of the life, then a straight fade to zero: t = 0.8 gives 0.5.
        float alpha = t < 0.6f ? 1f : 1f - (t - 0.6f) / 0.4f;
        slot.Text.Color = new Color(c.R, c.G, c.B, c.A * alpha);
    }
}
