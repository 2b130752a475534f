/*
 * Keeps an integer, a float or a flag under a preference key, with the live value in a holder that
 * GetValue and SetValueInternal reach. StorableResource's OnEnable calls Initialize, then Load if
 * a value is stored or Save if none is, as the options allow. Starting and loaded values both go
 * in through SetValue, not straight to the holder. Integers and flags share the inherited integer
 * helpers, while floats check the key themselves.
 */
using Engine;
using Norv.Framework.GenericEventSystem;
using Norv.Framework.RuntimeValueDistinguishing;

namespace Norv.Framework.PrimaryResourceSystem;

/// <summary>A stored integer (coins, the level number, the score).</summary>
public class IntResource : ValueResource<int>
{
    [EditorSet] protected DistinguishableInt m_Value = new();

    public override int GetValue() => m_Value.Value;
    protected override void SetValueInternal(int value) => m_Value.Value = value;

    public override void Initialize()
    {
        base.Initialize();
        // The holder must exist before the next steps, since GetValue dereferences it; an asset
        // that arrives without one gets a holder of 0.
        m_Value ??= new DistinguishableInt();
        m_Value.Initialize();
        SetValue(GetValue());
    }

    public override void Save() => TrySaveInt(this, GetValue());

    public override void Load()
    {
        // With an empty key or nothing stored, the helper returns false and leaves value at 0;
        // testing the result keeps that 0 from replacing the current value.
        if (TryLoadInt(this, out var value)) SetValue(value);
    }
}

/// <summary>A stored float.</summary>
public class FloatResource : ValueResource<float>
{
    [EditorSet] protected DistinguishableFloat m_Value = new();

    public override float GetValue() => m_Value.Value;
    protected override void SetValueInternal(float value) => m_Value.Value = value;

    public override void Initialize()
    {
        base.Initialize();
        m_Value ??= new DistinguishableFloat();
        m_Value.Initialize();
        SetValue(GetValue());
    }

    public override void Save()
    {
        if (string.IsNullOrEmpty(StorageId)) { LogInvalidKeySaveMessage(); return; }
        Preferences.SetFloat(StorageId, GetValue());
    }

    public override void Load()
    {
        if (string.IsNullOrEmpty(StorageId)) { LogInvalidKeyLoadMessage(); return; }
        // With nothing stored the current value stays, and no message is logged.
        if (IsStored) SetValue(Preferences.GetFloat(StorageId));
    }
}

/// <summary>A stored flag, kept as the integer 1 or 0; any stored integer other than 0 reads as true.</summary>
public class BoolResource : ValueResource<bool>
{
    [EditorSet] protected DistinguishableBool m_Value = new();

    public override bool GetValue() => m_Value.Value;
    protected override void SetValueInternal(bool value) => m_Value.Value = value;

    public override void Initialize()
    {
        base.Initialize();
        m_Value ??= new DistinguishableBool();
        m_Value.Initialize();
        SetValue(GetValue());
    }

    public void SetTrue() => SetValue(true);
    public void SetFalse() => SetValue(false);

    public override void Save() => TrySaveInt(this, GetValue() ? 1 : 0);

    public override void Load()
    {
        if (TryLoadInt(this, out var value)) SetValue(value != 0);
    }

    /// <summary>After the inherited ones: <see cref="SetTrue"/> (3), <see cref="SetFalse"/> (4).</summary>
    public override void AddActions(ActionList list)
    {
        // The base adds first because an action's number is its position in the list.
        base.AddActions(list);
        list.Add(SetTrue);
        list.Add(SetFalse);
    }
}
