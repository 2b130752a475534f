using Engine.Audio;
using Norv.Framework.GenericEventSystem;
using Norv.Framework.PrimaryResourceSystem;

namespace Norv.Framework.Audio;

/// <summary>
/// The stored master volume of everything heard: 0 is off, any other value is on. Each value set reaches the
/// audio listener at once and is announced as on or off before the value-changed event.
/// </summary>
public class AudioVolumeResource : FloatResource
{
    public readonly CustomEvent OnTurnOnVolume = new();
    public readonly CustomEvent OnTurnOffVolume = new();

    public bool IsOn => GetValue() != 0f;

    public override void SetValue(float value)
    {
        SetValueInternal(value);
        Apply(value);
        OnChangeValue.Invoke(value);
    }

    void Apply(float value)
    {
        AudioListener.Volume = value;
        if (value != 0f) OnTurnOnVolume.Invoke();
        else OnTurnOffVolume.Invoke();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Apply(GetValue());
    }

    public void TurnOn() => SetValue(1f);
    public void TurnOff() => SetValue(0f);
    public void ToggleOnOff() => SetValue(AudioListener.Volume == 0f ? 1f : 0f);

    /// <summary>The base's actions, then TurnOn, TurnOff, ToggleOnOff.</summary>
    public override void AddActions(ActionList list)
    {
        base.AddActions(list);
        list.Add(TurnOn);
        list.Add(TurnOff);
        list.Add(ToggleOnOff);
    }

    /// <summary>The base's events, then OnTurnOnVolume, OnTurnOffVolume.</summary>
    public override void AddEvents(EventList list)
    {
        base.AddEvents(list);
        list.Add(OnTurnOnVolume);
        list.Add(OnTurnOffVolume);
    }
}
