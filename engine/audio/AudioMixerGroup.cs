namespace Engine.Audio;

/// <summary>
/// One channel strip of an <see cref="AudioMixer"/>: sources routed to it are heard at its volume times the volumes of
/// the groups above it.
/// </summary>
public sealed class AudioMixerGroup : Asset
{
    [EditorSet] AudioMixerGroup? m_Parent;
    [EditorSet] float m_VolumeDb;

    /// <summary>The mixer that holds the group; set when the mixer takes it in.</summary>
    public AudioMixer? AudioMixer { get; internal set; }

    public AudioMixerGroup? Parent { get => m_Parent; internal set => m_Parent = value; }

    /// <summary>The group's own level in decibels (0 is full level, -80 silence).</summary>
    public float VolumeDb { get => m_VolumeDb; set => m_VolumeDb = Math.Clamp(value, Decibels.Silence, Decibels.Maximum); }

    /// <summary>The linear gain a routed source is multiplied by: this group's and every parent's level.</summary>
    public float Gain
    {
        get
        {
            float gain = 1f;
            int guard = 0;
            for (var g = this; g != null && guard < 64; g = g.m_Parent, guard++) gain *= Decibels.ToLinear(g.m_VolumeDb);
            return gain;
        }
    }
}
