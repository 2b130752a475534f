/*
 * Tests the tween components that fade a canvas group's alpha or an outline's colour. Fader builds
 * a panel with a half-second fade, and each test plays it, steps the host in frames of 0.05
 * seconds and reads the resulting value. The cases cover the fade's end, restarting, control calls
 * before any tween exists, overshooting eases and the default outline colours.
 */
using Engine;
using Engine.Hosting;
using Engine.Tweening;
using Engine.UI;
using Norv.Framework.TweenExtensions;

namespace Framework.Tests.Tweens;

public class FaderTests : IDisposable
{
    readonly HeadlessHost _host = new(0.05f);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The configure callback runs last, so it can override the duration and the other settings
    /// before Play builds the tween.
    /// </summary>
    static CanvasGroupFader Fader(Action<CanvasGroupFader>? configure = null)
    {
        var o = new SceneObject("Panel");
        var fader = o.AddComponent<CanvasGroupFader>();
        fader.m_CanvasGroup = o.AddComponent<CanvasGroup>();
        fader.m_Duration = 0.5f;
        configure?.Invoke(fader);
        return fader;
    }

    [Fact]
    public void Play_fades_a_visible_group_out_on_an_out_quad_curve_then_completes_and_kills_and_the_next_play_starts_from_where_it_is()
    {
        var fader = Fader();
        var events = new List<string>();
        fader.OnComplete.AddListener(() => events.Add("complete"));
        fader.OnKill.AddListener(() => events.Add("kill"));
        fader.Play();
        _host.RunSeconds(0.25f);
        // Half the time on an out-quad curve is three quarters of the way.
        Assert.Equal(0.25f, fader.m_CanvasGroup!.Alpha, 0.06f);
        // Brings the total to 0.6 seconds, past the duration of 0.5, so the fade has completed and
        // its tween has been killed.
        _host.RunSeconds(0.35f);
        Assert.Equal(0f, fader.m_CanvasGroup.Alpha);
        Assert.Equal(new[] { "complete", "kill" }, events);
        Assert.False(fader.Tweening.IsActive);

        fader.m_CanvasGroup.Alpha = 0f;
        // Play builds a new tween and reads the current alpha into m_StartAlpha. Starting and
        // ending at 0, the group stays invisible.
        fader.Play();
        _host.RunSeconds(0.3f);
        Assert.Equal(0f, fader.m_StartAlpha);
        Assert.Equal(0f, fader.m_CanvasGroup.Alpha);
    }

    [Fact]
    public void Without_auto_kill_a_restart_runs_the_same_fade_again_from_the_alpha_read_when_built()
    {
        var fader = Fader(f => { f.m_IsAutoKill = false; f.m_IgnoreTimeScale = true; });
        fader.m_CanvasGroup!.Alpha = 0.8f;
        fader.Play();
        _host.RunSeconds(0.6f);
        Assert.True(fader.Tweening.IsActive);
        Assert.Equal(0f, fader.m_CanvasGroup.Alpha);
        fader.Restart();
        _host.Step();
        // A tenth of the way along the out-quad curve is 0.19 eased, which leaves about 0.65 of
        // the 0.8 read at Play. An alpha near 0 would mean the restart did not rewind.
        Assert.InRange(fader.m_CanvasGroup.Alpha, 0.5f, 0.8f);
        Time.TimeScale = 0f; // unscaled: goes on while game time stands still
        _host.RunSeconds(0.6f);
        Time.TimeScale = 1f;
        Assert.Equal(0f, fader.m_CanvasGroup.Alpha);
    }

    [Fact]
    public void Controls_that_need_a_tween_do_nothing_before_the_first_play()
    {
        var fader = Fader();
        fader.Pause();
        fader.Complete();
        fader.Goto(0.3f);
        fader.GotoFullPosition(0.3f);
        fader.Rewind();
        fader.Flip();
        fader.KillAndComplete();
        _host.Step();
        Assert.False(fader.Tweening.IsActive);
        Assert.Equal(1f, fader.m_CanvasGroup!.Alpha);
        // Unlike the calls above, TogglePause builds the tween when there is none and starts it
        // playing.
        fader.TogglePause();
        Assert.True(fader.Tweening.IsPlaying);
    }

    /// <summary>
    /// InBack swings back past the start and OutBack runs beyond the end, so every frame is
    /// checked, not just the last. The limits 0.1 and 0.9 lie inside 0 to 1, so clamping to the
    /// full alpha range would not be enough.
    /// </summary>
    [Theory]
    [InlineData(Ease.OutBack)]
    [InlineData(Ease.InOutElastic)]
    [InlineData(Ease.InBack)]
    public void An_overshooting_ease_never_drives_the_alpha_past_the_start_or_end(Ease ease)
    {
        var fader = Fader(f => { f.m_Ease = ease; f.m_StartFromCurrentAlpha = false; f.m_StartAlpha = 0.9f; f.m_EndAlpha = 0.1f; });
        fader.Play();
        for (int i = 0; i < 12; i++)
        {
            _host.Step();
            Assert.InRange(fader.m_CanvasGroup!.Alpha, 0.1f, 0.9f);
        }
    }

    [Fact]
    public void An_outline_tweener_with_its_defaults_fades_the_outline_from_opaque_to_transparent_white()
    {
        var o = new SceneObject("Tab");
        o.AddComponent<Text>();
        var tweener = o.AddComponent<OutlineColorTweener>();
        tweener.m_Outline = o.AddComponent<Outline>();
        // Makes the tween use its own default start colour instead of the one the outline has now.
        tweener.m_StartFromCurrentColor = false;
        tweener.m_Duration = 0.2f;
        tweener.Play();
        // One frame is a quarter of the 0.2 seconds, so alpha must be strictly between its two
        // ends while red stays at 1.
        _host.Step();
        Assert.Equal(1f, tweener.m_Outline.EffectColor.R);
        Assert.InRange(tweener.m_Outline.EffectColor.A, 0.01f, 0.99f);
        _host.RunSeconds(0.3f);
        Assert.Equal(new Color(1f, 1f, 1f, 0f), tweener.m_Outline.EffectColor);
    }
}
