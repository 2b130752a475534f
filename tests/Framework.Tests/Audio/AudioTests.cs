/*
 * Checks sound playback, music switching and master volume against simulated time, with silent
 * generated clips on a headless host that advances 0.1 seconds a frame. The pool tests follow a
 * source from the spare list into play and back, by way of an optional fade and a reset. The
 * volume tests compare three places that must agree: the resource, the global AudioListener and
 * the stored preferences. Time passes only when a test runs the host, so whatever is asserted
 * before that must have happened inside the call itself.
 */
using Engine;
using Engine.Audio;
using Engine.Hosting;
using Norv.Framework.Audio;
using Norv.Framework.PrimaryResourceSystem;
using Norv.Framework.Singletons;

namespace Framework.Tests.Audio;

public class AudioTests : IDisposable
{
    readonly HeadlessHost _host = new(0.1f);
    readonly LogRecorder _log = new();

    public AudioTests()
    {
        // These loaders are static, so they are set before each test; with them a lookup finds no
        // singleton resource.
        SingletonResources.Load = (_, _) => null;
        SingletonResources.LoadAll = (_, _) => [];
    }

    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
    }

    /// <summary>
    /// One channel at 1000 samples a second, so 2 seconds become 2000 zero samples. The cast drops
    /// any fraction of a sample.
    /// </summary>
    static AudioClip Clip(string name, float seconds) => AudioClip.Create(name, new float[(int)(seconds * 1000)], 1, 1000);

    static AudioSourcePool Pool(int capacity, int voiceLimit = 0)
    {
        var holder = new SceneObject("Pool");
        // The pool fills its spare list on activation, so template and capacity must be set first.
        // Pool(2) reports two spares before any frame has run.
        holder.SetActive(false);
        var template = new SceneObject("Voice").AddComponent<AudioSource>();
        template.SceneObject.SetActive(false);
        var pool = holder.AddComponent<AudioSourcePool>();
        pool.Template = template;
        pool.Capacity = capacity;
        pool.VoiceLimit = voiceLimit;
        holder.SetActive(true);
        return pool;
    }

    [Fact]
    public void A_clip_played_longer_than_itself_loops_then_comes_back_to_the_pool_reset()
    {
        var pool = Pool(2);
        Assert.Equal(2, pool.SpareCount);
        var source = pool.PlaySound(Clip("two", 2f), 5f, 0f)!;
        Assert.Equal("AudioSource", source.Name);
        Assert.Same(pool.Transform, source.Transform.Parent);
        Assert.True(source.Loop);
        // Pitch and volume are changed from outside so that the later check can tell a real reset
        // from values that were never touched.
        source.Pitch = 1.5f;
        source.Volume = 0.3f;
        // 4.5 of the 5 requested seconds: a 2-second clip can still be playing only because it
        // loops. One more second passes the end.
        _host.RunSeconds(4.5f);
        Assert.True(source.IsPlaying);
        _host.RunSeconds(1f);
        Assert.False(source.IsPlaying);
        Assert.False(source.SceneObject.ActiveSelf);
        Assert.Equal((1f, 1f, false), (source.Pitch, source.Volume, source.Loop));
        Assert.Null(source.Clip);
        Assert.Equal(2, pool.SpareCount);
    }

    [Fact]
    public void A_burst_takes_a_source_each_up_to_the_voice_limit_and_the_pool_keeps_every_one_that_returns()
    {
        var pool = Pool(capacity: 2, voiceLimit: 8);
        var hit = Clip("hit", 0.3f);
        // ToList runs the ten calls once. Left lazy, the query would play new sounds each time an
        // assertion enumerated it.
        var played = Enumerable.Range(0, 10).Select(_ => pool.PlaySound(hit, 0f)).ToList();
        // Two spares and six newly made sources reach the limit of 8, and the last two requests
        // get null.
        Assert.Equal(8, played.Count(s => s != null));
        Assert.Equal(8, played.Where(s => s != null).Distinct().Count());
        Assert.All(played.Where(s => s != null), s => Assert.True(s!.IsPlaying));
        _host.RunSeconds(0.5f);
        // All eight stay as spares although the capacity is 2, so capacity sets the starting stock
        // and not a maximum.
        Assert.Equal(8, pool.SpareCount);
        Assert.Equal(0, pool.TakenCount);
        Assert.NotNull(pool.PlaySound(hit, 0f));
    }

    [Fact]
    public void A_smooth_mute_fades_before_the_source_goes_back()
    {
        var pool = Pool(1);
        var source = pool.PlaySound(Clip("long", 10f), 1f, 1f)!;
        _host.RunSeconds(1.5f);
        // One second of play, then a one-second fade: at 1.5 seconds the volume is near 0.5, and
        // the range allows for the 0.1-second frames. The fade ends at 2 seconds, before the next
        // check at 2.5.
        Assert.InRange(source.Volume, 0.3f, 0.7f);
        Assert.True(source.SceneObject.ActiveSelf);
        _host.RunSeconds(1f);
        Assert.False(source.SceneObject.ActiveSelf);
        Assert.Equal(1f, source.Volume);
    }

    [Fact]
    public void A_pool_without_a_template_cannot_make_sources()
    {
        var pool = new SceneObject("bare").AddComponent<AudioSourcePool>();
        Assert.Throws<InvalidOperationException>(() => pool.GetSource());
        // A null clip gives null before a source is needed, so the missing template does not throw
        // here.
        Assert.Null(pool.PlaySound((AudioClip?)null, 0f));
    }

    [Fact]
    public void An_audio_action_without_a_source_plays_once_on_a_pooled_one_and_with_a_looping_source_plays_on()
    {
        var pool = Pool(1);
        var action = new SceneObject("action").AddComponent<AudioAction>();
        action.Clip = Clip("pop", 0.5f);
        action.Play();
        // The action was given no reference to the pool; the spare count falling to 0 shows that
        // it found one by itself.
        Assert.Equal(0, pool.SpareCount);
        _host.RunSeconds(0.7f);
        Assert.Equal(1, pool.SpareCount);

        var own = new SceneObject("own").AddComponent<AudioSource>();
        own.Loop = true;
        action.Source = own;
        action.Play();
        // Six times the length of the clip, so only looping keeps the source playing.
        _host.RunSeconds(3f);
        Assert.True(own.IsPlaying);
        Assert.Equal(1f, own.Pitch);
        action.Pause();
        Assert.False(own.IsPlaying);
        // Pausing the action's own source leaves its object active, unlike a pooled source, which
        // is deactivated on return.
        Assert.True(own.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_music_changer_switches_the_persistent_player_and_leaves_the_same_music_running()
    {
        var changer = new SceneObject("changer").AddComponent<MusicChanger>();
        var home = Clip("home", 4f);
        changer.Music = home;
        changer.ChangeMusic(); // no player yet: nothing is made here
        Assert.False(PersistentMusic.IsAlive);

        var holder = new SceneObject("Music");
        var player = holder.AddComponent<AudioSource>();
        player.Loop = true;
        holder.AddComponent<PersistentMusic>();
        Assert.Same(_host.Runtime.Scenes.PersistentScene, holder.Scene);
        changer.Volume = 0.6f;
        changer.ChangeMusic();
        Assert.True(player.IsPlaying);
        Assert.Equal(0.6f, player.Volume);
        _host.RunSeconds(1f);
        float time = player.Time;
        changer.ChangeMusic();
        // A restart would have put the time back to 0, so an equal time proves that the clip was
        // left alone.
        Assert.Equal(time, player.Time);

        changer.Music = Clip("level", 4f);
        changer.ChangeMusic();
        Assert.Same(changer.Music, player.Clip);
        Assert.Equal(0f, player.Time);
    }

    [Theory]
    [InlineData(0.5f, 0f)]
    [InlineData(0f, 1f)]
    [InlineData(1f, 0f)]
    public void Toggling_the_master_volume_turns_any_sound_off_and_silence_on(float before, float after)
    {
        var volume = Asset.Create<AudioVolumeResource>("volume");
        var heard = new List<string>();
        volume.OnTurnOnVolume.AddListener(() => heard.Add("on"));
        volume.OnTurnOffVolume.AddListener(() => heard.Add("off"));
        volume.SetValue(before);
        // Setting the start value may raise events too; clearing them leaves only what the toggle
        // raises.
        heard.Clear();
        volume.ToggleOnOff();
        Assert.Equal(after, AudioListener.Volume);
        Assert.Equal(after, volume.GetValue());
        Assert.Equal(new[] { after == 0f ? "off" : "on" }, heard);
    }

    [Fact]
    public void The_stored_master_volume_is_applied_when_the_resource_loads()
    {
        // Stored before the resource is made, because the value is read while it loads.
        Preferences.SetFloat("test.volume", 0f);
        var volume = Framework.Tests.Resources.Make.Resource<AudioVolumeResource>("test.volume");
        Assert.Equal(0f, AudioListener.Volume);
        volume.TurnOn();
        volume.Save();
        Assert.Equal(1f, Preferences.GetFloat("test.volume"));
    }

    [Fact]
    public void The_on_off_button_toggles_the_master_volume_and_keeps_the_choice()
    {
        var volume = Framework.Tests.Resources.Make.Resource<AudioVolumeResource>("test.master");
        volume.SetValue(1f);
        var holder = new SceneObject("Sound button");
        holder.SetActive(false);
        var button = holder.AddComponent<Engine.UI.Button>();
        var clicks = holder.AddComponent<Norv.Framework.UI.ActionsAndEvents.NormalButtonEvent>();
        clicks.m_Button = button;
        var onOff = holder.AddComponent<Norv.Framework.UI.AudioOnOffButton>();
        onOff.VolumeResource = volume;
        onOff.ButtonEvent = clicks;
        holder.SetActive(true);
        _host.Step();

        button.Press();
        Assert.Equal(0f, AudioListener.Volume);
        // The test never calls Save, so the press itself has to write the preference.
        Assert.Equal(0f, Preferences.GetFloat("test.master"));
        button.Press();
        Assert.Equal(1f, AudioListener.Volume);
        Assert.Equal(1f, Preferences.GetFloat("test.master"));
    }
}
