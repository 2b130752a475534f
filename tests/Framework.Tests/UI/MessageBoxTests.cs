/*
 * Follows a MessageBox through showing, waiting, hiding and deactivating, using fades of known
 * length so that each moment can be computed. Build assembles an inactive box with its texts, one
 * closing button and its animations; Show then activates it and starts the sequence. The tests
 * advance the host's clock to either side of an expected moment and check the events, IsShowing
 * and the active state there.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Tweening;
using Engine.UI;
using Norv.Framework.UI;
using Norv.Framework.UI.ActionsAndEvents;

namespace Framework.Tests.UI;

public class MessageBoxTests : IDisposable
{
    const float Frame = 0.05f;
    readonly HeadlessHost _host = new(Frame);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Holds the box together with the parts that a test presses or reads.
    /// </summary>
    sealed record Fixture(MessageBox Box, Button Close, Text Title, Text Message);

    /// <summary>A box with the given show and hide animation lengths (fades of its own group) and one closing button.</summary>
    static Fixture Build(float[] showLengths, float[] hideLengths, float showDuration = 2f)
    {
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var root = new SceneObject("Box");
        root.SetActive(false);
        root.Transform.SetParent(canvas.Transform, false);
        root.AddComponent<RectTransform>();
        root.AddComponent<CanvasGroup>();
        // Adds a text on its own child object, so the box can switch the title off without
        // touching the message.
        Text Label(string name)
        {
            var o = new SceneObject(name);
            o.Transform.SetParent(root.Transform, false);
            return o.AddComponent<Text>();
        }
        var title = Label("Title");
        var message = Label("Message");
        var buttonObject = new SceneObject("Close");
        buttonObject.Transform.SetParent(root.Transform, false);
        buttonObject.AddComponent<Image>();
        var button = buttonObject.AddComponent<Button>();
        var click = buttonObject.AddComponent<NormalButtonEvent>();
        click.m_Button = button;
        var box = root.AddComponent<MessageBox>();
        box.m_Box = root.GetComponent<RectTransform>();
        box.m_Title = title;
        box.m_Message = message;
        box.m_ShowDuration = showDuration;
        // A press reaches the box through this list: button, then click event, then the box's
        // hide.
        box.m_ButtonEvents.Add(click);
        // Makes one fade on the box's own root. AutoPlay is off because the box decides when it
        // runs, and AutoKill is off because the same fade has to serve a later show or hide.
        TweenAnimation Fade(float length, float to)
        {
            var a = root.AddComponent<TweenAnimation>();
            a.AnimationType = TweenAnimationType.Fade;
            a.EndFloat = to;
            a.Duration = length;
            a.AutoPlay = false;
            a.AutoKill = false;
            a.IgnoreTimeScale = true;
            // The root stays inactive until Show, so the tween is made here by hand and not left
            // to activation.
            a.CreateTween();
            return a;
        }
        foreach (var l in showLengths) box.m_SwithInAnimations.Add(Fade(l, 1f));
        foreach (var l in hideLengths) box.m_SwithOutAnimations.Add(Fade(l, 0f));
        return new Fixture(box, button, title, message);
    }

    /// <summary>
    /// The longest show fade sets the pace: 0.6 s plus 1 s of show time puts the hide at 1.6 s. The
    /// longest hide fade, 0.5 s, then puts the deactivation at about 2.1 s.
    /// </summary>
    [Fact]
    public void The_box_shows_its_texts_hides_itself_after_every_show_animation_plus_the_show_time_and_deactivates_after_the_last_hide_animation()
    {
        var f = Build(new[] { 0.2f, 0.6f }, new[] { 0.2f, 0.5f }, showDuration: 1f);
        int shown = 0, hidden = 0;
        f.Box.OnSwitchIn.AddListener(() => shown++);
        f.Box.OnSwitchOut.AddListener(() => hidden++);

        f.Box.Show(new Vector2(40, 50), "Quit the game?");
        Assert.True(f.Box.SceneObject.ActiveSelf);
        Assert.Equal("Quit the game?", f.Message.Value);
        Assert.False(f.Title.SceneObject.ActiveSelf); // no title given
        Assert.Equal(new Vector3(40, 50, 0), f.Box.m_Box!.Transform.Position);
        // OnSwitchIn has been raised by the time Show returns; no frame has run yet.
        Assert.Equal(1, shown);

        _host.RunSeconds(1.4f); // 0.6 s of show, then 0.8 of the 1 s wait
        Assert.Equal(0, hidden);
        // Now at 1.8 s, past the hide at 1.6 s.
        _host.RunSeconds(0.4f);
        Assert.Equal(1, hidden);
        _host.RunSeconds(0.15f); // the short hide animation is done, the long one is not
        Assert.True(f.Box.SceneObject.ActiveSelf);
        // Now at 2.35 s, past the end of the 0.5 s fade.
        _host.RunSeconds(0.4f);
        Assert.False(f.Box.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_click_during_the_show_hides_at_once_and_a_second_show_cancels_the_pending_hide()
    {
        var f = Build(new[] { 0.5f }, new[] { 0.2f }, showDuration: 1f);
        f.Box.Show(Vector2.Zero, "one", "Title");
        Assert.True(f.Title.SceneObject.ActiveSelf);
        _host.RunSeconds(0.1f);
        f.Close.Press();
        // IsShowing drops with the press, while the object stays active until the 0.2 s hide fade
        // has run.
        Assert.False(f.Box.IsShowing);
        _host.RunSeconds(0.4f);
        Assert.False(f.Box.SceneObject.ActiveSelf);

        f.Box.Show(Vector2.Zero, "two");
        _host.RunSeconds(1.2f); // shown, hide pending at 1.5 s
        // Comes 1.2 s after "two", whose hide was due at 1.5 s. The new show has its own hide 1.5
        // s after this call.
        f.Box.Show(Vector2.Zero, "three");
        _host.RunSeconds(1.2f); // the first pending hide would have fired by now
        Assert.True(f.Box.IsShowing);
        // 1.8 s after "three", so its own hide has fired: the earlier one was cancelled, not
        // hiding altogether.
        _host.RunSeconds(0.6f);
        Assert.False(f.Box.IsShowing);
    }

    /// <summary>
    /// Both follow-up steps hang on the end of an animation. With no show fade the 0.1 s show time
    /// never starts to count, and with no hide fade nothing triggers the deactivation, even after a
    /// click.
    /// </summary>
    [Fact]
    public void Without_show_animations_no_hide_is_scheduled_and_without_hide_animations_the_box_stays_active()
    {
        var f = Build(Array.Empty<float>(), Array.Empty<float>(), showDuration: 0.1f);
        f.Box.Show(Vector2.Zero, "stays");
        _host.RunSeconds(1f);
        Assert.True(f.Box.IsShowing);
        f.Close.Press();
        _host.RunSeconds(1f);
        Assert.True(f.Box.SceneObject.ActiveSelf);
    }
}
