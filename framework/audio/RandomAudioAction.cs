/*
 * Draws an index into the clip list, each entry equally likely, and hands the clip to
 * AudioSourcePool, which starts it and times its end.
 */
using Engine;
using Engine.Audio;
using Norv.Framework.GenericEventSystem;

namespace Norv.Framework.Audio;

/// <summary>Plays one clip drawn uniformly from a list, on the designer's source or on a pooled one.</summary>
public class RandomAudioAction : EventableBehaviour
{
    [EditorSet] protected AudioSource? m_Source;
    [EditorSet] protected List<AudioClip?> m_Clips = new();
    [EditorSet] protected AudioMixerGroup? m_MixerGroup;
    [EditorSet] protected float m_Duration;

    public AudioSource? Source { get => m_Source; set => m_Source = value; }
    public List<AudioClip?> Clips => m_Clips;
    public float Duration { get => m_Duration; set => m_Duration = value; }

    public System.Random RandomSource { get => _randomSource ?? Engine.Runtime.CurrentChance; set => _randomSource = value; }
    System.Random? _randomSource;

    public void PlayRandom()
    {
        // An empty list has nothing to draw, so the call ends without touching the source or the
        // pool.
        if (m_Clips.Count == 0) return;
        var clip = m_Clips[RandomSource.Next(m_Clips.Count)];
        if (m_Source)
        {
            m_Source!.Clip = clip;
            // With duration 0 the pool reads the source's own loop flag: a looping source plays on
            // without end, another for the clip's length.
            if (m_Duration == 0f) AudioSourcePool.Instance.PlaySound(m_Source, m_MixerGroup, false, 0f);
            else AudioSourcePool.Instance.PlaySound(m_Source, m_Duration, m_MixerGroup, false, 0f);
            return;
        }
        // The pool starts nothing for an empty entry or at its voice limit; duration 0 means the
        // clip's length.
        AudioSourcePool.Instance.PlaySound(clip, m_Duration, m_MixerGroup, 0f);
    }

    /// <summary>0 PlayRandom.</summary>
    public override void AddActions(ActionList list) => list.Add(PlayRandom);
}
