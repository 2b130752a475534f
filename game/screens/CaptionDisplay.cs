using Engine;
using Engine.UI;
using Engine.Scenes;

namespace Stickshot.Screens;

/// <summary>
/// Captions for sounds, near the bottom of the screen, so a player who cannot hear still knows what happened: each
/// cue writes its caption ("[barrel explodes]") into the lowest line, older lines move up, and each line fades
/// after a moment. Shown only while the captions setting is on. The level's one instance is <see cref="instance"/>.
/// </summary>
public class CaptionDisplay : Behaviour
{
    const float FadeSeconds = 0.4f;

    public static CaptionDisplay? instance
    {
        get => SceneInstance<CaptionDisplay>.Get();
        set => SceneInstance<CaptionDisplay>.Set(value);
    }

    /// <summary>The caption lines, lowest first.</summary>
    [EditorSet] public List<Text> m_Lines = new();
    [EditorSet] public float m_ShowSeconds = 2f;

    float[] _shownAt = Array.Empty<float>();

    protected override void Awake()
    {
        instance = this;
        _shownAt = new float[m_Lines.Count];
        foreach (var line in m_Lines) line.Value = "";
    }

    /// <summary>Shows <paramref name="caption"/> in the lowest line; a caption already there is refreshed instead.</summary>
    public void Show(string caption)
    {
        if (!GameSettings.Current.Captions || m_Lines.Count == 0) return;
        float now = Time.UnscaledTime;
        if (m_Lines[0].Value == caption && Visible(0, now)) { _shownAt[0] = now; return; }
        for (int i = m_Lines.Count - 1; i > 0; i--)
        {
            m_Lines[i].Value = m_Lines[i - 1].Value;
            _shownAt[i] = _shownAt[i - 1];
        }
        m_Lines[0].Value = caption;
        _shownAt[0] = now;
        Update();
    }

    bool Visible(int i, float now) => m_Lines[i].Value.Length > 0 && now - _shownAt[i] < m_ShowSeconds + FadeSeconds;

    protected override void Update()
    {
        float now = Time.UnscaledTime;
        bool on = GameSettings.Current.Captions;
        for (int i = 0; i < m_Lines.Count; i++)
        {
            var line = m_Lines[i];
            float age = now - _shownAt[i];
            float alpha = !on || line.Value.Length == 0 ? 0f : age < m_ShowSeconds ? 1f : Math.Clamp(1f - (age - m_ShowSeconds) / FadeSeconds, 0f, 1f);
            var c = line.Color;
            if (c.A != alpha) { c.A = alpha; line.Color = c; }
        }
    }
}
