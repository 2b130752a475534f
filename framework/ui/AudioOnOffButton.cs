using Engine;
using Norv.Framework.Audio;
using Norv.Framework.UI.ActionsAndEvents;

namespace Norv.Framework.UI;

/// <summary>
/// A button that turns all sound on and off: each click toggles the stored master volume and saves it at once,
/// so the choice outlives the program. Before its first frame it applies the stored value again.
/// </summary>
public class AudioOnOffButton : Behaviour
{
    [EditorSet] protected AudioVolumeResource? m_VolumeResource;
    [EditorSet] protected BaseButtonEvent? m_ButtonEvent;

    readonly Action m_Toggle;

    public AudioOnOffButton() => m_Toggle = Toggle;

    public AudioVolumeResource? VolumeResource { get => m_VolumeResource; set => m_VolumeResource = value; }
    public BaseButtonEvent? ButtonEvent { get => m_ButtonEvent; set => m_ButtonEvent = value; }

    protected override void Start()
    {
        if (m_VolumeResource) m_VolumeResource!.SetValue(m_VolumeResource.GetValue());
    }

    protected override void OnEnable()
    {
        if (!m_ButtonEvent) return;
        m_ButtonEvent!.OnClick.RemoveListener(m_Toggle);
        m_ButtonEvent.OnClick.AddListener(m_Toggle);
    }

    protected override void OnDisable()
    {
        if (m_ButtonEvent) m_ButtonEvent!.OnClick.RemoveListener(m_Toggle);
    }

    void Toggle()
    {
        if (!m_VolumeResource) return;
        m_VolumeResource!.ToggleOnOff();
        m_VolumeResource.Save();
    }
}
