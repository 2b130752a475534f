/*
 * Checks what TimeEffects does to the clock's time scale and to the pitch of the sound. Frames
 * last 0.01 s of real time, so a count of frames reads as hundredths of a second. The tests start
 * an effect, step the host and compare real time with game time. A pause is played by writing 0 to
 * the time scale directly.
 */
using Engine;
using Engine.Audio;
using Game.Tests.Gameplay;

namespace Game.Tests.Feel;

public class TimeEffectsTests : GameFixture
{
    public TimeEffectsTests() : base(0.01f) { }

    Clock Clock => Host.Runtime.Clock;

    [Fact]
    public void Slow_motion_slows_game_time_and_lowers_the_sound_for_its_real_time_then_ends()
    {
        var audio = AudioSystem.For(Host.Runtime);
        Host.Step();
        TimeEffects.Current.SlowMotion(0.25f, 0.5f);
        Assert.Equal(0.25f, Clock.TimeScale);
        // The pitch drops less than time does: it stays above the scale of 0.25.
        Assert.True(audio.PitchScale < 1f && audio.PitchScale > 0.25f, $"pitch {audio.PitchScale}");

        float start = Clock.GameTime;
        Host.RunFrames(40);
        // 40 frames of 0.01 s at a scale of 0.25 make 0.1 s of game time.
        Assert.Equal(0.1f, Clock.GameTime - start, 3);
        // 51 frames in all are 0.51 s, just past the 0.5 s asked for.
        Host.RunFrames(11);
        Assert.Equal(1f, Clock.TimeScale);
        Assert.Equal(1f, audio.PitchScale);
        Assert.False(TimeEffects.Current.IsActive);
    }

    [Fact]
    public void A_hit_stop_holds_the_picture_for_its_moment_without_being_a_pause()
    {
        Host.Step();
        TimeEffects.Current.HitStop(SingleEnemyPart.HeadHitStop);
        Assert.InRange(SingleEnemyPart.HeadHitStop, 0.04f, 0.08f);
        float start = Clock.GameTime;
        int frames = 0;
        // The cap of 100 frames turns a hit stop that never ends into a failed range check instead
        // of an endless loop.
        while (Clock.TimeScale < 1f && frames < 100) { Host.Step(); frames++; }
        Assert.InRange(frames * Host.FrameTime, 0.04f, 0.08f);
        Assert.True(Clock.GameTime - start < 0.015f, $"game time went on by {Clock.GameTime - start}");
    }

    // A pause (time scale 0, set by the pause screen) holds the effect; unpausing gives the slow motion back for the
    // rest of its time, and the effect never unpauses on its own, also when the pause screen hands back the slow scale.
    [Theory]
    [InlineData(1f)]
    [InlineData(0.25f)]
    public void A_pause_holds_the_effect_and_is_never_undone_by_it(float unpauseTo)
    {
        Host.Step();
        TimeEffects.Current.SlowMotion(0.25f, 0.2f);
        Host.RunFrames(10);
        Clock.TimeScale = 0f;
        // Half of the 0.2 s is used up by now; this full second of pause must use none of the
        // rest.
        Host.RunFrames(100);
        Assert.Equal(0f, Clock.TimeScale);
        Assert.True(TimeEffects.Current.IsActive);

        Clock.TimeScale = unpauseTo;
        Host.Step();
        Assert.Equal(0.25f, Clock.TimeScale);
        // With the step above this makes 13 frames, enough for the 0.1 s that was left.
        Host.RunFrames(12);
        Assert.Equal(1f, Clock.TimeScale);

        TimeEffects.Current.SlowMotion(0.25f, 0.05f);
        Clock.TimeScale = 0f;
        Host.RunFrames(50);
        Assert.Equal(0f, Clock.TimeScale);
    }

    [Fact]
    public void With_slow_motion_switched_off_in_the_settings_nothing_changes_time()
    {
        FeelSettings.SlowMotion = false;
        Host.Step();
        TimeEffects.Current.SlowMotion(0.25f, 0.5f);
        // The one switch covers hit stops as well as slow motion.
        TimeEffects.Current.HitStop(0.06f);
        Assert.Equal(1f, Clock.TimeScale);
        Assert.False(TimeEffects.Current.IsActive);
    }
}
