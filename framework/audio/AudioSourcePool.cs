using System.Collections;
using Engine;
using Engine.Audio;
using Norv.Framework.Collections;
using Norv.Framework.Collections.Plugins;
using Norv.Framework.Singletons;

namespace Norv.Framework.Audio;

/// <summary>
/// Application-wide spare audio sources: a clip played through the pool gets a source of its own, so sounds that
/// overlap never cut each other off, and the source comes back to the pool when its time is up. The spare sources
/// wait, inactive, under <see cref="m_PoolParent"/> (the pool's own object unless set), which survives scene loads.
/// </summary>
public class AudioSourcePool : ComponentSingleton<AudioSourcePool>
{
    public const string SourceName = "AudioSource";

    [EditorSet] protected AudioSource? m_Template;
    [EditorSet] protected int m_Capacity;
    [EditorSet] protected Transform? m_PoolParent;
    /// <summary>
    /// How many pooled sources may sound at once through the clip overloads (0: no limit). A request beyond it is
    /// dropped, so a burst of a hundred hits costs a few voices, not a hundred.
    /// </summary>
    [EditorSet] protected int m_VoiceLimit;
    protected ComponentPool<AudioSource>? m_Pool;

    int m_Taken;

    public AudioSource? Template { get => m_Template; set => m_Template = value; }
    public int Capacity { get => m_Capacity; set => m_Capacity = value; }
    public int VoiceLimit { get => m_VoiceLimit; set => m_VoiceLimit = value; }
    public Transform? PoolParent => m_PoolParent;

    /// <summary>Spare sources waiting in the pool.</summary>
    public int SpareCount => m_Pool?.Count ?? 0;

    /// <summary>Sources taken from the pool and not yet put back.</summary>
    public int TakenCount => m_Taken;

    protected override void AwakeInitialize()
    {
        if (!m_PoolParent) m_PoolParent = Transform;
        m_Pool = new ComponentPool<AudioSource>(m_Capacity, m_Template, SourceName, m_PoolParent, ActivationPlugin<AudioSource>.Instance);
        if (m_Template) m_Pool.FillPool(m_Capacity);
    }

    /// <summary>A source of the caller's until it is put back with <see cref="PoolSource"/>.</summary>
    public AudioSource GetSource()
    {
        m_Pool ??= new ComponentPool<AudioSource>(0, m_Template, SourceName, m_PoolParent, ActivationPlugin<AudioSource>.Instance);
        AudioSource source;
        // A spare destroyed with its scene (a parent that did not survive) is dropped, not handed out.
        do source = m_Pool.GetObject(); while (!source);
        m_Taken++;
        source.Transform.SetParent(m_PoolParent, worldPositionStays: false);
        source.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        return source;
    }

    public void PoolSource(AudioSource? source)
    {
        if (!source || m_Pool == null) return;
        source!.Stop();
        source.Clip = null;
        source.OutputAudioMixerGroup = null;
        source.Loop = false;
        source.PlayOnAwake = false;
        source.Volume = 1f;
        if (m_Taken > 0) m_Taken--;
        m_Pool.PoolObject(source);
    }

    bool AtVoiceLimit => m_VoiceLimit > 0 && m_Taken >= m_VoiceLimit;

    public AudioSource? PlaySound(AudioClip? clip, float smoothMuteDuration) => PlaySound(clip, 0f, null, smoothMuteDuration);
    public AudioSource? PlaySound(AudioClip? clip, float duration, float smoothMuteDuration) => PlaySound(clip, duration, null, smoothMuteDuration);
    public AudioSource? PlaySound(AudioClip? clip, AudioMixerGroup? mixerGroup, float smoothMuteDuration) => PlaySound(clip, 0f, mixerGroup, smoothMuteDuration);

    /// <summary>Plays the clip on a pooled source for <paramref name="duration"/> seconds (0: the clip's length), then takes the source back.</summary>
    public AudioSource? PlaySound(AudioClip? clip, float duration, AudioMixerGroup? mixerGroup, float smoothMuteDuration)
    {
        if (!clip || AtVoiceLimit) return null;
        var source = GetSource();
        source.Clip = clip;
        Play(source, duration, mixerGroup, poolOnEnd: true, smoothMuteDuration);
        return source;
    }

    public void PlaySound(AudioSource? source, bool poolOnEnd, float smoothMuteDuration) => PlaySound(source, null, poolOnEnd, smoothMuteDuration);

    /// <summary>Plays the source's own clip: without end when it loops, else for the clip's length.</summary>
    public void PlaySound(AudioSource? source, AudioMixerGroup? mixerGroup, bool poolOnEnd, float smoothMuteDuration)
    {
        if (!source || !source!.Clip) return;
        Play(source, source.Loop ? -1f : source.Clip!.Length, mixerGroup, poolOnEnd, smoothMuteDuration);
    }

    public void PlaySound(AudioSource? source, float duration, bool poolOnEnd, float smoothMuteDuration) => PlaySound(source, duration, null, poolOnEnd, smoothMuteDuration);

    public void PlaySound(AudioSource? source, float duration, AudioMixerGroup? mixerGroup, bool poolOnEnd, float smoothMuteDuration)
    {
        if (!source || !source!.Clip) return;
        Play(source, duration, mixerGroup, poolOnEnd, smoothMuteDuration);
    }

    // A duration longer than the clip loops it; a negative one plays on with no end.
    void Play(AudioSource source, float duration, AudioMixerGroup? mixerGroup, bool poolOnEnd, float smoothMuteDuration)
    {
        var clip = source.Clip!;
        source.Stop();
        source.Clip = clip;
        if (mixerGroup) source.OutputAudioMixerGroup = mixerGroup;
        if (duration == 0f) duration = clip.Length;
        source.Loop = duration > clip.Length || duration < 0f;
        source.Play();
        if (duration <= 0f) return;
        StartRoutine(poolOnEnd ? ReturnAfter(source, duration, smoothMuteDuration) : StopAfter(source, duration, smoothMuteDuration));
    }

    IEnumerator ReturnAfter(AudioSource source, float duration, float smoothMuteDuration)
    {
        yield return new WaitForSeconds(duration);
        if (!source) yield break;
        source.Loop = false;
        if (smoothMuteDuration > 0f) yield return StartRoutine(AudioUtility.MuteSmoothly(source, smoothMuteDuration));
        if (!source) yield break;
        source.Pitch = 1f;
        PoolSource(source);
    }

    IEnumerator StopAfter(AudioSource source, float duration, float smoothMuteDuration)
    {
        yield return new WaitForSeconds(duration);
        if (smoothMuteDuration > 0f && source) yield return StartRoutine(AudioUtility.MuteSmoothly(source, smoothMuteDuration));
        if (source) source.Stop();
    }
}
