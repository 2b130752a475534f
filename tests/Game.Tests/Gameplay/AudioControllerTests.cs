/*
 * Checks which clips the audio controller starts, using a play log set as the recorder of the
 * runtime's AudioSystem. The tests call a cue, step a frame and read the log through Started,
 * clearing it between phases so that earlier starts don't count. Shots and enemy hits need the
 * source pool, which the constructor builds along with one controller. The second class checks
 * that the static instances of a scene read as null after their object is destroyed.
 */
using Engine;
using Engine.Audio;

namespace Game.Tests.Gameplay;

public class AudioControllerTests : GameFixture
{
    readonly AudioPlayLog _played = new();
    readonly AudioController _cues;

    /// <summary>
    /// The recorder is set before any source exists, so no start is missed. The closing step gives
    /// the controller its first frame, by which it has become AudioController.instance. The limit
    /// of 64 voices leaves room for the 60 hits played at once further down.
    /// </summary>
    public AudioControllerTests()
    {
        AudioSystem.For(Host.Runtime).Recorder = _played;
        _pool = NewPool(voiceLimit: 64);
        _cues = NewController("Cues");
        Host.Step();
    }

    readonly Norv.Framework.Audio.AudioSourcePool _pool;

    // The pool the game's blueprint makes: spare sources copied from a template, at most so many at once.
    static Norv.Framework.Audio.AudioSourcePool NewPool(int voiceLimit)
    {
        var holder = new SceneObject("Pool");
        // The holder stays inactive until the template and the limits are set, so the pool doesn't
        // wake up half configured.
        holder.SetActive(false);
        var template = new SceneObject("Voice").AddComponent<AudioSource>();
        template.SceneObject.SetActive(false);
        var pool = holder.AddComponent<Norv.Framework.Audio.AudioSourcePool>();
        pool.Template = template;
        pool.Capacity = 4;
        pool.VoiceLimit = voiceLimit;
        holder.SetActive(true);
        return pool;
    }

    /// <summary>
    /// The clip is named after its source, which is how the log tells the cues apart. Its 1000
    /// samples at 1000 per second last one second, and the waits in the tests build on that.
    /// </summary>
    static AudioSource Source(string clip)
    {
        var source = new SceneObject(clip).AddComponent<AudioSource>();
        source.Clip = AudioClip.Create(clip, new float[1000], 1, 1000);
        return source;
    }

    /// <summary>
    /// The new controller has not had a frame when this returns, so a test can still change its
    /// fields or look at the state before it starts.
    /// </summary>
    static AudioController NewController(string name)
    {
        var c = new SceneObject(name).AddComponent<AudioController>();
        c.m_ShootAudioSource = [Source("shot")];
        c.m_EnemyHit = [Source("hit_a"), Source("hit_b")];
        c.m_BubblePop = Source("bubble");
        c.m_BarrelExplode = Source("barrel");
        c.m_EnemyDeath = Source("death");
        c.m_Hooray = Source("hooray");
        c.m_BoxBreak = Source("box");
        c.m_EnemyAttack = Source("attack");
        c.m_AudioMixer = AudioMixer.CreateStandard();
        return c;
    }

    string[] Started() => _played.Starts.Select(s => s.Clip).ToArray();

    /// <summary>
    /// The third value says whether isMute silences the cue; barrel and bubble play on regardless.
    /// </summary>
    public static TheoryData<string, string, bool> Cues => new()
    {
        { nameof(AudioController.PlayShootAudio), "shot", true },
        { nameof(AudioController.PlayEnemyDeath), "death", true },
        { nameof(AudioController.PlayHooray), "hooray", true },
        { nameof(AudioController.PlayBreakBox), "box", true },
        { nameof(AudioController.PlayEnemyStartAttack), "attack", true },
        { nameof(AudioController.PlayExplodeBarrel), "barrel", false },
        { nameof(AudioController.PlayBubblePop), "bubble", false },
    };

    [Theory]
    [MemberData(nameof(Cues))]
    public void Each_cue_plays_its_source_and_the_mute_flag_silences_all_but_barrel_and_bubble(string cue, string clip, bool mutable)
    {
        // The names come from nameof, so renaming a cue changes the lookup with it or stops the
        // build.
        var play = typeof(AudioController).GetMethod(cue)!;
        play.Invoke(_cues, null);
        Host.Step();
        Assert.Equal([clip], Started());

        _played.Clear();
        _cues.isMute = true;
        play.Invoke(_cues, null);
        Host.Step();
        Assert.Equal(mutable ? [] : [clip], Started());
    }

    [Fact]
    public void Shots_overlap_while_a_second_death_restarts_the_first()
    {
        _cues.PlayShootAudio();
        _cues.PlayEnemyDeath();
        Host.RunFrames(3);
        // Only 0.06 s have passed, so the one-second clips of the first round are still sounding
        // here.
        _cues.PlayShootAudio();
        _cues.PlayEnemyDeath();
        Host.Step();

        // Each shot sounds on a pooled source of its own; the first still plays when the second starts.
        var shots = _played.Starts.Where(s => s.Clip == "shot").Select(s => s.Source).ToList();
        Assert.Equal(2, shots.Distinct().Count());
        Assert.All(shots, s => Assert.True(s.IsPlaying));
        // The death cue plays on the controller's own source, so the second call stops the running
        // voice and leaves one, not two.
        Assert.Equal(1, _cues.m_EnemyDeath!.VoiceCount);
        Assert.Contains(_played.Entries, e => e.What == PlayedSound.Kind.Stop && e.Source == _cues.m_EnemyDeath);
    }

    [Fact]
    public void Random_picks_stay_inside_the_list_and_reach_every_source()
    {
        // With even picks between two sources, the chance that 60 calls miss one of them is 1 in
        // 2^59, so the test doesn't fail by bad luck.
        for (int i = 0; i < 60; i++) _cues.PlayEnemyHit();
        Host.Step();
        Assert.Equal(["hit_a", "hit_b"], Started().Distinct().Order());
        Assert.Equal(60, Started().Length);

        // Past the voice limit a cue is dropped rather than taken from another.
        Host.RunSeconds(2f);
        _played.Clear();
        // The two seconds before this let the 60 one-second voices end, so the new limit counts
        // from none: 10 calls give 8 starts.
        _pool.VoiceLimit = 8;
        for (int i = 0; i < 10; i++) _cues.PlayEnemyHit();
        Host.Step();
        Assert.Equal(8, Started().Length);

        Host.RunSeconds(2f);
        _played.Clear();
        // An empty list must neither throw nor play anything.
        _cues.m_EnemyHit = [];
        _cues.PlayEnemyHit();
        Host.Step();
        Assert.Empty(Started());
    }

    [Fact]
    public void DoMute_sets_the_mixer_volume_to_silence_and_back_to_zero_whatever_the_flag()
    {
        var mixer = _cues.m_AudioMixer!;
        // Starting from -12 shows that unmuting writes a fixed 0 and doesn't bring back the level
        // from before.
        mixer.SetFloat(AudioController.MixerVolumeParameter, -12f);

        _cues.DoMute(true);
        Assert.True(mixer.GetFloat("Volume", out var muted));
        Assert.Equal(-80f, muted);
        // DoMute touches the mixer only. The flag keeps its value in both directions, so the two
        // kinds of mute are independent.
        Assert.False(_cues.isMute);

        _cues.isMute = true;
        _cues.DoMute(false);
        mixer.GetFloat("Volume", out var restored);
        Assert.Equal(0f, restored);
        Assert.True(_cues.isMute);
    }

    [Fact]
    public void A_second_controller_removes_its_own_object_before_its_first_frame_and_cues_go_to_the_first()
    {
        // The first controller took the instance in the constructor's step, so this one finds the
        // place occupied.
        var second = NewController("Second");
        Host.RunFrames(2);

        Assert.False(second.IsAlive);
        Assert.Same(_cues, AudioController.instance);
    }

    [Fact]
    public void Cues_asked_before_the_first_frame_find_no_player()
    {
        // The fixture's controller holds the instance; clearing it lets the late one take the
        // place on its first frame.
        AudioController.instance = null;
        var late = NewController("Late");
        // The late controller has not had a frame yet, so the instance is null and the call is
        // skipped. The cue is lost, not played later.
        AudioController.instance?.PlayShootAudio();
        Host.Step();
        Assert.Empty(Started());
        Assert.Same(late, AudioController.instance);
    }
}

public class SceneInstanceTests : GameFixture
{
    [Fact]
    public void The_scene_wide_instances_of_an_unloaded_scene_read_as_none()
    {
        var holder = new SceneObject("Level");
        var cues = holder.AddComponent<AudioController>();
        var meter = holder.AddComponent<UltimateShotController>();
        var room = holder.AddComponent<_Project.Scripts.Skarvel.Chest.ChestController>();
        Host.Step();
        Assert.Same(cues, AudioController.instance);
        Assert.Same(meter, UltimateShotController.instance);
        Assert.Same(room, _Project.Scripts.Skarvel.Chest.ChestController.instance);

        EngineObject.Destroy(holder);
        Host.Step();

        // Assert.Null looks at the reference itself, so a property that still handed out the
        // destroyed component would fail here.
        Assert.Null(AudioController.instance);
        Assert.Null(UltimateShotController.instance);
        Assert.Null(_Project.Scripts.Skarvel.Chest.ChestController.instance);
    }
}
