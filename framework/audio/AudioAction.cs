using Engine;
using Engine.Audio;
using Norv.Framework.GenericEventSystem;

namespace Norv.Framework.Audio;

/// <summary>
/// Plays a clip from events: on the designer's own source (never pooled), or, without one, on a pooled source that
/// goes back when the clip is over. Each play draws a pitch between <see cref="m_MinPitch"/> and <see cref="m_MaxPitch"/>.
/// </summary>
public class AudioAction : EventableBehaviour
{
    [EditorSet] protected AudioSource? m_Source;
    [EditorSet] protected AudioClip? m_Clip;
    [EditorSet] protected AudioMixerGroup? m_MixerGroup;
    [EditorSet] protected float m_Duration;
    [EditorSet] protected float m_MinPitch = 1f;
    [EditorSet] protected float m_MaxPitch = 1f;

    public AudioSource? Source { get => m_Source; set => m_Source = value; }
    public AudioClip? Clip { get => m_Clip; set => m_Clip = value; }
    public AudioMixerGroup? MixerGroup { get => m_MixerGroup; set => m_MixerGroup = value; }
    public float Duration { get => m_Duration; set => m_Duration = value; }
    public float MinPitch { get => m_MinPitch; set => m_MinPitch = value; }
    public float MaxPitch { get => m_MaxPitch; set => m_MaxPitch = value; }

    /// <summary>Where the pitches come from; a seeded source makes them repeatable.</summary>
    public System.Random RandomSource { get => _randomSource ?? Engine.Runtime.CurrentChance; set => _randomSource = value; }
    System.Random? _randomSource;

    public void Play() => Play(m_Duration);

    public void Play(float duration)
    {
        if (m_Source)
        {
            m_Source!.Pitch = RandomPitch();
            if (m_Clip) m_Source.Clip = m_Clip;
            if (duration == 0f) AudioSourcePool.Instance.PlaySound(m_Source, m_MixerGroup, false, 0f);
            else AudioSourcePool.Instance.PlaySound(m_Source, duration, m_MixerGroup, false, 0f);
            return;
        }
        if (!m_Clip) return;
        var pool = AudioSourcePool.Instance;
        var source = pool.GetSource();
        source.Pitch = RandomPitch();
        source.Clip = m_Clip;
        pool.PlaySound(source, duration, m_MixerGroup, true, 0f);
    }

    public void Pause()
    {
        if (m_Source) m_Source!.Pause();
    }

    // Both bounds included.
    float RandomPitch() => m_MinPitch == m_MaxPitch
        ? m_MinPitch
        : m_MinPitch + (m_MaxPitch - m_MinPitch) * (float)(RandomSource.Next(int.MaxValue) / (double)(int.MaxValue - 1));

    /// <summary>0 Play, 1 Pause, 2 Play(float).</summary>
    public override void AddActions(ActionList list)
    {
        list.Add(Play);
        list.Add(Pause);
        list.Add<float>(Play);
    }
}
