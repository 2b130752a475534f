/*
 * Checks sources, voices, mixer and listener without sound hardware, reading results from a null
 * backend and a play log. The constructor fetches the audio system of the host's runtime and
 * attaches the log, which must happen before anything plays for its starts and stops to be
 * recorded. Tests then create silent clips and sources, and step the host in frames of 0.02 s so
 * that voice times and heard volumes are brought up to date. The decibel and voice clock tests
 * call their types directly and run no frames.
 */
using Engine.Audio;
using Engine.Hosting;

namespace Engine.Tests.Audio;

public class AudioSourceTests : IDisposable
{
    readonly HeadlessHost _host = new(frameTime: 0.02f);
    readonly AudioSystem _audio;
    readonly AudioPlayLog _played = new();

    public AudioSourceTests()
    {
        _audio = AudioSystem.For(_host.Runtime);
        _audio.Recorder = _played;
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The cast makes a test fail at once if the host runs with any other backend, as the volume
    /// checks need the null one.
    /// </summary>
    NullAudioBackend Backend => (NullAudioBackend)_audio.Backend;

    /// <summary>
    /// Makes a silent mono clip at 1000 samples a second, so 0.5 s is 500 samples. The volume
    /// checks therefore depend on gain, not on sample content.
    /// </summary>
    static AudioClip Clip(string name, float seconds) => AudioClip.Create(name, new float[(int)(seconds * 1000)], 1, 1000);

    static AudioSource Source(AudioClip? clip = null, AudioMixerGroup? group = null)
    {
        var s = new SceneObject("cue").AddComponent<AudioSource>();
        s.Clip = clip;
        s.OutputAudioMixerGroup = group;
        return s;
    }

    [Fact]
    public void One_shots_overlap_while_play_restarts_and_cuts_off_the_earlier_sound()
    {
        var shot = Clip("shot", 1f);
        var shooter = Source(shot);
        shooter.PlayOneShot(shot);
        // Only 0.1 s of the 1 s shot has passed, so the first voice is still sounding when the
        // second starts.
        _host.RunFrames(5);
        shooter.PlayOneShot(shot);
        _host.Step();
        Assert.Equal(2, shooter.VoiceCount);
        Assert.Equal(2, _played.Starts.Count());
        // Checked before the second source plays, because its restart adds a Stop entry to the
        // same log.
        Assert.DoesNotContain(_played.Entries, e => e.What == PlayedSound.Kind.Stop);

        var death = Source(Clip("death", 1f));
        death.Play();
        // The sound is about 0.2 s in when it is restarted. One step later its time should be near
        // 0.02 s, below the value saved here.
        _host.RunFrames(10);
        float before = death.Time;
        death.Play();
        _host.Step();
        Assert.Equal(1, death.VoiceCount);
        Assert.Contains(_played.Entries, e => e.What == PlayedSound.Kind.Stop && e.Source == death);
        Assert.True(death.Time < before, $"the restart began again from the start ({death.Time} after {before})");
    }

    [Fact]
    public void Voices_keep_time_end_with_their_clip_loop_and_hold_while_paused()
    {
        var once = Source(Clip("once", 0.5f));
        var looped = Source(Clip("looped", 0.5f));
        looped.Loop = true;
        once.Play();
        looped.Play();
        _host.RunSeconds(0.3f);
        Assert.True(once.IsPlaying);
        once.Pause();
        // The pause lasts twice the clip's length. A voice whose time still ran would have ended,
        // so a count of 1 and a time near 0.3 s show it was held.
        _host.RunSeconds(1f);
        Assert.False(once.IsPlaying);
        Assert.Equal(1, once.VoiceCount);
        float held = once.Time;
        Assert.InRange(held, 0.25f, 0.35f);
        once.UnPause();
        // About 0.2 s of the clip was left, so 0.4 s takes it past the end and its voice is
        // released. The looped source has wrapped instead.
        _host.RunSeconds(0.4f);
        Assert.False(once.IsPlaying);
        Assert.Equal(0, once.VoiceCount);
        Assert.True(looped.IsPlaying);
        Assert.InRange(looped.Time, 0f, 0.5f);

        AudioListener.Pause = true;
        float t = looped.Time;
        _host.RunSeconds(0.2f);
        Assert.Equal(t, looped.Time);
        // The listener is released first, so that the voice count of 0 below comes from switching
        // the object off and not from the pause.
        AudioListener.Pause = false;
        looped.SceneObject.SetActive(false);
        Assert.Equal(0, looped.VoiceCount);
    }

    [Fact]
    public void Mixer_volume_at_minus_80_silences_routed_sources_and_0_brings_them_back()
    {
        var mixer = AudioMixer.CreateStandard();
        var sfx = mixer.AddGroup("Sfx");
        var routed = Source(Clip("routed", 5f), sfx);
        routed.Play();
        routed.PlayOneShot(routed.Clip);
        _host.Step();
        // Two voices at full volume add up to 2: the looping-free Play and the one-shot both go
        // through the group.
        Assert.True(Backend.TotalAudibleVolume() > 1.9f);

        Assert.True(mixer.SetFloat("Volume", -80f));
        _host.Step();
        Assert.Equal(0f, Backend.TotalAudibleVolume());
        Assert.True(routed.IsPlaying, "silenced, not stopped");

        var unrouted = Source(Clip("unrouted", 5f));
        unrouted.Play();
        _host.Step();
        // Only the unrouted source is heard, at volume 1, because the mixer does not reach it.
        Assert.Equal(1f, Backend.TotalAudibleVolume(), 3);

        mixer.SetFloat("Volume", 0f);
        _host.Step();
        // The two routed voices are back beside the unrouted one: 2 + 1 = 3. They were silenced
        // without being stopped, so nothing has to be played again.
        Assert.Equal(3f, Backend.TotalAudibleVolume(), 3);
        Assert.True(mixer.GetFloat("Volume", out var db) && db == 0f);
    }

    /// <summary>
    /// Gain is 10^(dB / 20), so -6 dB gives about 0.501. The comparison is to three decimals; the
    /// mixer test compares the audible total at -80 dB with 0 and no tolerance.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-6f, 0.501f)]
    [InlineData(-80f, 0f)]
    [InlineData(-200f, 0f)]
    public void Decibels_map_to_gain(float db, float gain) => Assert.Equal(gain, Decibels.ToLinear(db), 3);

    [Fact]
    public void Master_volume_and_mute_reach_the_heard_volume()
    {
        var s = Source(Clip("a", 5f));
        s.Volume = 0.5f;
        s.Play();
        AudioListener.Volume = 0.5f;
        _host.Step();
        // Source and listener volume multiply: 0.5 * 0.5 = 0.25.
        Assert.Equal(0.25f, Backend.TotalAudibleVolume(), 3);
        s.Mute = true;
        _host.Step();
        Assert.Equal(0f, Backend.TotalAudibleVolume());
        Assert.True(s.IsPlaying);
    }

    [Fact]
    public void Unknown_mixer_parameter_is_refused_with_a_warning()
    {
        using var log = new LogRecorder();
        var mixer = AudioMixer.CreateStandard("Main");
        Assert.False(mixer.SetFloat("Music", -10f));
        Assert.True(log.Contains("Audio mixer 'Main' has no exposed parameter 'Music'."));
    }

    [Fact]
    public void Voice_ids_stay_valid_through_many_reuses_of_a_slot_and_stale_ids_touch_nothing()
    {
        var clock = new VoiceClock();
        var clip = Clip("tick", 1f);
        int stale = clock.Start(clip, 1f, 1f, false);
        clock.Stop(stale);
        int id = 0;
        // Each round stops its voice before the next starts, so slots can be reused; 70,000 rounds
        // exceed the 65,536 values of a 16-bit count. The last voice is left running for the check
        // below.
        for (int i = 0; i < 70_000; i++)
        {
            id = clock.Start(clip, 1f, 1f, false);
            if (i < 69_999) clock.Stop(id);
        }
        clock.Get(id, out bool alive);
        Assert.True(alive, $"voice {id} lost");
        clock.Get(stale, out bool staleFound);
        // Ids may come round again, so a stale id equal to the live one is accepted. Stop comes
        // last, since in that case it would end the live voice.
        Assert.False(staleFound && stale != id);
        Assert.False(clock.Stop(stale) && stale != id);
    }
}
