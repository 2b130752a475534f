using Engine;

namespace Norv.Framework.PrimaryResourceSystem;

/// <summary>
/// A shop-style level kept in the integer resource <see cref="m_Level"/>, with a value and an upgrade cost that
/// grow linearly with it: value = initial + upgrade × (level − 1), cost = initial cost + increase × (level − 1).
/// </summary>
public class UpgradableResource : BaseUpgradableResource
{
    [EditorSet] protected IntResource? m_Level;
    [EditorSet] protected float m_InitialValue;
    [EditorSet] protected float m_UpgradeValue;
    /// <summary>If below 1, means infinite upgrading with no limit</summary>
    [EditorSet] protected int m_MaxLevel;
    [EditorSet] protected int m_InitialCost;
    [EditorSet] protected int m_CostIncrease;

    public IntResource? LevelResource { get => m_Level; set => m_Level = value; }
    public float InitialValue { get => m_InitialValue; set => m_InitialValue = value; }
    public float UpgradeValue { get => m_UpgradeValue; set => m_UpgradeValue = value; }
    public int MaxLevelSetting { get => m_MaxLevel; set => m_MaxLevel = value; }
    public int InitialCost { get => m_InitialCost; set => m_InitialCost = value; }
    public int CostIncrease { get => m_CostIncrease; set => m_CostIncrease = value; }

    public override int Level
    {
        get => m_Level ? m_Level!.GetValue() : 1;
        set
        {
            if (m_Level) m_Level!.SetValue(Math.Clamp(value, 1, MaxLevel));
        }
    }

    public override int MaxLevel => m_MaxLevel > 0 ? m_MaxLevel : int.MaxValue;

    /// <summary>Writing picks the highest level whose value does not exceed the one written (the upgrade value must not be 0).</summary>
    public float CalculatedValue
    {
        get => m_InitialValue + m_UpgradeValue * (Level - 1);
        set
        {
            if (m_UpgradeValue == 0f)
                throw new InvalidOperationException($"The upgrade value of '{Name}' is 0, so no level matches the value {value}.");
            double steps = Math.Floor((value - (double)m_InitialValue) / m_UpgradeValue);
            Level = (int)Math.Clamp(steps + 1d, int.MinValue, int.MaxValue);
        }
    }

    public override int UpgradeCost => m_InitialCost + m_CostIncrease * (Level - 1);

    public override bool IsStored => m_Level && m_Level!.IsStored;

    public override string StorageId =>
        m_Level ? m_Level!.StorageId : throw new InvalidOperationException($"The upgradable resource '{Name}' has no level resource, so it has no storage key.");

    public override event Action<int>? OnChangeLevel
    {
        add { if (m_Level) m_Level!.OnChangeValue.AddListener(value); }
        remove { if (m_Level) m_Level!.OnChangeValue.RemoveListener(value); }
    }

    /// <summary>Initialises the level resource, then writes its level back, which clamps a stored level out of range.</summary>
    public override void Initialize()
    {
        if (!m_Level) return;
        m_Level!.Initialize();
        Level = m_Level.GetValue();
    }

    public override void Save() { if (m_Level) m_Level!.Save(); }
    public override void Load() { if (m_Level) m_Level!.Load(); }
}
