using Engine;
using Engine.Audio;
using Engine.Scenes;
using Norv.Framework.Audio;
using Stickshot.Screens;

/// <summary>
/// The scene-wide player of the level's short sound cues. Each cue is bound to one audio source, or to a list of
/// interchangeable ones picked at random, and plays the clip that source carries.
/// </summary>
public class AudioController : Behaviour
{
    public const string MixerVolumeParameter = "Volume";
    public const float MutedVolumeDb = -80f;

    /// <summary>The registered cue player, set before its first frame and never cleared; a destroyed one reads as none.</summary>
    public static AudioController? instance
    {
        get => SceneInstance<AudioController>.Get();
        set => SceneInstance<AudioController>.Set(value);
    }

    [EditorSet] public AudioMixer? m_AudioMixer;
    [EditorSet] public List<AudioSource> m_ShootAudioSource = new();
    [EditorSet] public List<AudioSource> m_InflateAudioSource = new();
    [EditorSet] public List<AudioSource> m_PopAudioSource = new();
    [EditorSet] public List<AudioSource> m_FlyingLimb = new();
    [EditorSet] public AudioSource? m_BubblePop;
    [EditorSet] public AudioSource? m_BarrelExplode;
    [EditorSet] public AudioSource? m_BoxBreak;
    [EditorSet] public List<AudioSource> m_EnemyHit = new();
    [EditorSet] public AudioSource? m_EnemyDeath;
    [EditorSet] public AudioSource? m_Hooray;
    [EditorSet] public AudioSource? m_MetalHit;
    [EditorSet] public AudioSource? m_MetalFall;
    [EditorSet] public AudioSource? m_EnemyAttack;

    /// <summary>Skips every cue but the barrel explosion and the bubble pop; set by designers only.</summary>
    [EditorSet] public bool isMute;

    protected override void Start()
    {
        if (instance != null && instance.IsAlive && !ReferenceEquals(instance, this))
        {
            Destroy(SceneObject);
            return;
        }
        instance = this;
        // The cues play through the effects group, whose volume is the player's effects setting.
        var effects = GameSettings.Current.EffectsGroup;
        foreach (var list in new[] { m_ShootAudioSource, m_InflateAudioSource, m_PopAudioSource, m_FlyingLimb, m_EnemyHit })
            foreach (var source in list) GameSettings.Route(source, effects);
        foreach (var source in new[] { m_BubblePop, m_BarrelExplode, m_BoxBreak, m_EnemyDeath, m_Hooray, m_MetalHit, m_MetalFall, m_EnemyAttack })
            GameSettings.Route(source, effects);
    }

    public void PlayShootAudio() { if (!isMute) PlayRandom(m_ShootAudioSource, "[shot]"); }
    public void PlayInflate() { if (!isMute) PlayRandom(m_InflateAudioSource, "[body swells]"); }
    public void PlayPop() { if (!isMute) PlayRandom(m_PopAudioSource, "[pop]"); }
    public void PlayFlyingLimb() { if (!isMute) PlayRandom(m_FlyingLimb, "[limb flies off]"); }
    public void PlayBreakBox() { if (!isMute) PlayOnce(m_BoxBreak, "[box breaks]"); }
    public void PlayExplodeBarrel() => PlayOnce(m_BarrelExplode, "[barrel explodes]");
    public void PlayBubblePop() => PlayOnce(m_BubblePop, "[bubble pops]");
    public void PlayEnemyHit() { if (!isMute) PlayRandom(m_EnemyHit, "[zombie hit]"); }

    /// <summary>Restarts the death cue, so deaths in quick succession sound as one.</summary>
    public void PlayEnemyDeath()
    {
        if (isMute || EngineObject.IsNone(m_EnemyDeath)) return;
        CaptionDisplay.instance?.Show("[zombie dies]");
        m_EnemyDeath!.Clip = m_EnemyDeath.Clip;
        m_EnemyDeath.Play();
    }

    public void PlayHooray() { if (!isMute) PlayOnce(m_Hooray, "[cheering]"); }
    public void PlayMetalFall() { if (!isMute) PlayOnce(m_MetalFall, "[metal falls]"); }
    public void PlayMetalHit() { if (!isMute) PlayOnce(m_MetalHit, "[metal clangs]"); }
    public void PlayEnemyStartAttack() { if (!isMute) PlayOnce(m_EnemyAttack, "[zombie attacks]"); }

    /// <summary>The master mute through the mixer; independent of <see cref="isMute"/>.</summary>
    public void DoMute(bool mute)
    {
        if (EngineObject.IsNone(m_AudioMixer)) return;
        m_AudioMixer!.SetFloat(MixerVolumeParameter, mute ? MutedVolumeDb : 0f);
    }

    static void PlayRandom(List<AudioSource>? sources, string caption)
    {
        if (sources == null || sources.Count == 0) return;
        PlayOnce(sources[System.Random.Shared.Next(sources.Count)], caption);
    }

    // Each cue gets a pooled source of its own, so cues that overlap never cut each other off, up to the pool's
    // voice limit; it sounds with the volume, pitch and mixer group of the cue's source. Without a pool that can
    // make sources (no blueprint), the cue is a one-shot on its own source, which overlaps too.
    static void PlayOnce(AudioSource? source, string caption)
    {
        if (EngineObject.IsNone(source) || EngineObject.IsNone(source!.Clip)) return;
        CaptionDisplay.instance?.Show(caption);
        var pool = AudioSourcePool.Instance;
        if (EngineObject.IsNone(pool.Template))
        {
            source.PlayOneShot(source.Clip, 1f);
            return;
        }
        var voice = pool.PlaySound(source.Clip, 0f, source.OutputAudioMixerGroup, 0f);
        if (voice == null) return;
        voice.Volume = source.Volume;
        voice.Pitch = source.Pitch;
        voice.Mute = source.Mute;
    }
}
