using System.Globalization;
using Engine;
using Engine.UI;

namespace Stickshot.Screens;

/// <summary>
/// The settings page's controls bound to <see cref="GameSettings"/>: sliders for the volumes and the camera shake,
/// on/off buttons for fullscreen, the frame-time overlay, slow motion and captions, swatches for the aim-marker colour, and
/// Reset. A change applies and is stored at once; the controls show the stored values whenever the page is enabled
/// and whenever a setting changes elsewhere (F11, F3).
/// </summary>
public class SettingsPanel : Behaviour
{
    [EditorSet] public Slider? m_MasterSlider;
    [EditorSet] public Slider? m_MusicSlider;
    [EditorSet] public Slider? m_EffectsSlider;
    [EditorSet] public Slider? m_ShakeSlider;
    [EditorSet] public Text? m_MasterLabel;
    [EditorSet] public Text? m_MusicLabel;
    [EditorSet] public Text? m_EffectsLabel;
    [EditorSet] public Text? m_ShakeLabel;
    [EditorSet] public Button? m_FullscreenButton;
    [EditorSet] public Text? m_FullscreenLabel;
    [EditorSet] public Button? m_FrameTimeButton;
    [EditorSet] public Text? m_FrameTimeLabel;
    [EditorSet] public Button? m_SlowMotionButton;
    [EditorSet] public Text? m_SlowMotionLabel;
    [EditorSet] public Button? m_CaptionsButton;
    [EditorSet] public Text? m_CaptionsLabel;
    /// <summary>One swatch per aim colour, in the order of <see cref="GameSettings.AimColors"/>; the chosen one shows its outline.</summary>
    [EditorSet] public List<Button> m_AimSwatches = new();
    [EditorSet] public Text? m_AimLabel;
    [EditorSet] public Button? m_ResetButton;

    Action? _refresh;

    static GameSettings S => GameSettings.Current;

    protected override void Awake()
    {
        _refresh = Refresh;
        Bind(m_MasterSlider, v => S.MasterVolume = v);
        Bind(m_MusicSlider, v => S.MusicVolume = v);
        Bind(m_EffectsSlider, v => S.EffectsVolume = v);
        Bind(m_ShakeSlider, v => S.CameraShake = v);
        m_FullscreenButton?.OnClick.AddListener(() => S.Fullscreen = !S.Fullscreen);
        m_FrameTimeButton?.OnClick.AddListener(() => S.FrameTimeOverlay = !S.FrameTimeOverlay);
        m_CaptionsButton?.OnClick.AddListener(() => S.Captions = !S.Captions);
        m_SlowMotionButton?.OnClick.AddListener(() => S.SlowMotion = !S.SlowMotion);
        m_ResetButton?.OnClick.AddListener(() => S.ResetToDefaults());
        for (int i = 0; i < m_AimSwatches.Count && i < GameSettings.AimColors.Length; i++)
        {
            int index = i;
            var swatch = m_AimSwatches[i];
            if (EngineObject.IsNone(swatch)) continue;
            if (swatch.TargetGraphic is { } g) g.Color = GameSettings.AimColors[i].Color;
            swatch.OnClick.AddListener(() => S.AimColorIndex = index);
        }
    }

    static void Bind(Slider? slider, Action<float> set)
    {
        if (EngineObject.IsNone(slider)) return;
        slider!.OnValueChanged.AddListener(set);
    }

    protected override void OnEnable()
    {
        if (_refresh == null) return;
        S.Changed += _refresh;
        Refresh();
    }

    protected override void OnDisable()
    {
        if (_refresh != null) S.Changed -= _refresh;
    }

    /// <summary>Shows the stored values without setting them again.</summary>
    public void Refresh()
    {
        var s = S;
        Show(m_MasterSlider, m_MasterLabel, s.MasterVolume);
        Show(m_MusicSlider, m_MusicLabel, s.MusicVolume);
        Show(m_EffectsSlider, m_EffectsLabel, s.EffectsVolume);
        Show(m_ShakeSlider, m_ShakeLabel, s.CameraShake);
        ShowFlag(m_FullscreenLabel, s.Fullscreen);
        ShowFlag(m_FrameTimeLabel, s.FrameTimeOverlay);
        ShowFlag(m_CaptionsLabel, s.Captions);
        ShowFlag(m_SlowMotionLabel, s.SlowMotion);
        for (int i = 0; i < m_AimSwatches.Count; i++)
        {
            if (EngineObject.IsNone(m_AimSwatches[i])) continue;
            if (m_AimSwatches[i].GetComponent<Outline>() is { } outline) outline.Enabled = i == s.AimColorIndex;
        }
        if (m_AimLabel is { IsAlive: true }) m_AimLabel.Value = GameSettings.AimColors[s.AimColorIndex].Name;
    }

    static void Show(Slider? slider, Text? label, float value)
    {
        if (slider is { IsAlive: true }) slider.SetValueWithoutNotify(value);
        if (label is { IsAlive: true }) label.Value = MathF.Round(value * 100f).ToString(CultureInfo.InvariantCulture) + " %";
    }

    static void ShowFlag(Text? label, bool on)
    {
        if (label is { IsAlive: true }) label.Value = on ? "On" : "Off";
    }
}
