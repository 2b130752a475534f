/*
 * Checks the shot meter from its first shot to the armed state in simulated time. The constructor
 * wires a slider, a fill image, a button and a hidden window to a new meter and steps the host
 * once. Tests then feed it through Shots, let time run through Host, and read the armed flag, the
 * shot count and the UI values. Test-specific settings such as m_AutoRunUltimateShot are made
 * before the first shot.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Game.Tests.Gameplay;

public class UltimateShotControllerTests : GameFixture
{
    readonly UltimateShotController _meter;
    readonly Slider _slider;
    readonly Image _fill;
    readonly Transform _button;
    readonly CanvasGroup _window;

    public UltimateShotControllerTests()
    {
        var ui = new SceneObject("Meter");
        _slider = new SceneObject("Slider").AddComponent<Slider>();
        _fill = new SceneObject("Fill").AddComponent<Image>();
        _button = new SceneObject("Button").Transform;
        _window = new SceneObject("Window").AddComponent<CanvasGroup>();
        _window.Alpha = 0f;
        _meter = ui.AddComponent<UltimateShotController>();
        // All four references are set before Host.Step, so the meter's first frame already finds
        // its UI.
        _meter.m_ProgressSlider = _slider;
        _meter.m_ButtonBackground = _fill;
        _meter.m_ActiveButton = _button;
        _meter.m_ActivationWindow = _window;
        Host.Step();
    }

    // Shots as the gun's cool-down spaces them: each slider move has settled before the next.
    void Shots(int n)
    {
        // Seven shots take 7 × 0.15 = 1.05 s in total, and on return the last shot is 0.15 s old.
        for (int i = 0; i < n; i++)
        {
            _meter.AddSuccessShot();
            Host.RunSeconds(0.15f);
        }
    }

    [Fact]
    public void The_seventh_shot_shakes_the_button_then_arms_the_shot_and_the_slider_falls_back()
    {
        Assert.Same(_meter, UltimateShotController.instance);
        Shots(7);
        Assert.Equal(7f, _slider.MaxValue);
        Assert.Equal(7f, _slider.Value);
        // Reaching the requirement does not arm at once: the flag is still false 0.15 s after the
        // seventh shot and true by 0.65 s.
        Assert.False(_meter.isActivated);
        Assert.True(_button.LocalPosition != Vector3.Zero, "the button shakes while the meter is full");

        Host.RunSeconds(0.5f);
        Assert.True(_meter.isActivated);
        Assert.Equal(0, _meter.CurrentShot);
        // The count drops to 0 with the arming, but the slider and fill get another half second to
        // run back.
        Host.RunSeconds(0.5f);
        Assert.Equal(0f, _slider.Value);
        Assert.Equal(0f, _fill.FillAmount);
        Assert.Equal(1f, _window.Alpha);
        Assert.Equal(Vector3.Zero, _button.LocalPosition);
    }

    [Fact]
    public void Without_auto_run_the_meter_stays_full_and_pulsing_until_the_button_arms_it()
    {
        _meter.m_AutoRunUltimateShot = false;
        Shots(7);
        // With the 0.15 s from Shots this is 1.35 s after the seventh shot, well past the time the
        // automatic arming takes.
        Host.RunSeconds(1.2f);
        Assert.False(_meter.isActivated);
        Assert.Equal(1f, _fill.FillAmount);
        var scale = _button.LocalScale;
        Host.RunSeconds(0.3f);
        Assert.NotEqual(scale, _button.LocalScale);

        _meter.AddSuccessShot();
        Host.RunSeconds(1f);
        // The count is not capped at the requirement of 7, and an extra shot does not arm either.
        Assert.Equal(8, _meter.CurrentShot);
        Assert.False(_meter.isActivated);

        _meter.ActivateUltraShot();
        Assert.True(_meter.isActivated);
        Assert.Equal(0, _meter.CurrentShot);
    }

    [Fact]
    public void Resetting_a_full_meter_empties_the_fill_and_pauses_the_pulse_but_an_armed_shot_stays_armed()
    {
        _meter.m_AutoRunUltimateShot = false;
        // Armed by hand, so that the last assertion can tell a reset of the count from a
        // disarming.
        _meter.isActivated = true;
        Shots(7);
        Host.RunSeconds(1f);

        _meter.ResetShotCount();
        Host.RunSeconds(0.5f);
        Assert.Equal(0f, _fill.FillAmount);
        // Two samples are compared with each other because the pulse may pause at whatever scale
        // it had reached.
        var paused = _button.LocalScale;
        Host.RunSeconds(0.3f);
        Assert.Equal(paused, _button.LocalScale);
        Assert.True(_meter.isActivated);
    }

    [Fact]
    public void Arming_below_the_requirement_does_nothing_and_hiding_the_window_disarms()
    {
        // Six is one short of the requirement, the closest count that must still be refused.
        Shots(6);
        Host.RunSeconds(0.5f);
        _meter.ActivateUltraShot();
        Assert.False(_meter.isActivated);
        Assert.Equal(6, _meter.CurrentShot);
        Assert.Equal(0f, _window.Alpha);

        _meter.isActivated = true;
        _window.Alpha = 1f;
        _meter.HideWindow();
        Host.RunSeconds(0.2f);
        Assert.False(_meter.isActivated);
        Assert.Equal(0f, _window.Alpha);
    }
}
