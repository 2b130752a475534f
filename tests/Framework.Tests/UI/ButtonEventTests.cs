/*
 * Checks when button events pass a click on to their own OnClick: while enabled, and, for the
 * animated kind, only when the linked animation is not playing. Make builds a button with the
 * event under test on a canvas, and the tests press it and count what arrives.
 */
using Engine;
using Engine.Hosting;
using Engine.Tweening;
using Engine.UI;
using Norv.Framework.UI.ActionsAndEvents;

namespace Framework.Tests.UI;

public class ButtonEventTests : IDisposable
{
    readonly HeadlessHost _host = new(0.05f);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The object stays inactive until m_Button is set, so the event already has its button when it
    /// is first enabled.
    /// </summary>
    static (Button, T) Make<T>() where T : BaseButtonEvent, new()
    {
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var o = new SceneObject("Button");
        o.SetActive(false);
        o.Transform.SetParent(canvas.Transform, false);
        o.AddComponent<Image>();
        var button = o.AddComponent<Button>();
        var e = o.AddComponent<T>();
        e.m_Button = button;
        o.SetActive(true);
        return (button, e);
    }

    [Fact]
    public void A_button_event_raises_once_per_click_while_enabled_and_listens_again_once_when_re_enabled()
    {
        var (button, e) = Make<NormalButtonEvent>();
        int clicks = 0;
        e.OnClick.AddListener(() => clicks++);
        button.Press();
        e.Enabled = false;
        button.Press();
        // Toggling twice would leave two subscriptions if disabling did not remove the old one,
        // and the last press would count double. The total of 2 is the first press plus the last.
        e.Enabled = true;
        e.Enabled = false;
        e.Enabled = true;
        button.Press();
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void An_animation_button_event_ignores_clicks_while_its_animation_plays()
    {
        var (button, e) = Make<AnimationButtonEvent>();
        int clicks = 0;
        e.OnClick.AddListener(() => clicks++);
        button.Press(); // no animation: every click counts
        var holder = new SceneObject("Spin");
        holder.SetActive(false);
        var spin = holder.AddComponent<TweenAnimation>();
        spin.AnimationType = TweenAnimationType.Scale;
        spin.EndVector = new System.Numerics.Vector3(2f);
        spin.Duration = 0.5f;
        spin.AutoKill = false;
        // Activation creates the tween and, with AutoPlay left at its default, sets it playing.
        // The press after the next step falls inside its 0.5 s and is dropped; the one after 0.6 s
        // more counts.
        holder.SetActive(true);
        e.m_Animation = spin;
        _host.Step();
        button.Press();
        _host.RunSeconds(0.6f);
        button.Press();
        Assert.Equal(2, clicks);
    }
}
