using Engine;

namespace Norv.Framework.Audio;

/// <summary>Applies the stored master volume again when its scene starts, raising its on or off event.</summary>
public class StartAudioVolumeSetter : Behaviour
{
    [EditorSet] protected AudioVolumeResource? m_VolumeReosource;

    public AudioVolumeResource? VolumeResource { get => m_VolumeReosource; set => m_VolumeReosource = value; }

    protected override void Start()
    {
        if (m_VolumeReosource) m_VolumeReosource!.SetValue(m_VolumeReosource.GetValue());
    }
}
