using Engine;

namespace Norv.Framework.PrimaryResourceSystem;

/// <summary>
/// A level from 1 up to <see cref="MaxLevel"/>, kept by other resources; it stores nothing itself and has no
/// enable or disable steps of its own. Every level change goes through the <see cref="Level"/> write, so it is clamped.
/// </summary>
public abstract class BaseUpgradableResource : Asset, IStorableResource
{
    public abstract bool IsStored { get; }
    public abstract string StorageId { get; }
    public abstract int Level { get; set; }
    public abstract int MaxLevel { get; }
    public abstract int UpgradeCost { get; }

    /// <summary>Listeners hear the new level on every level write, also when the clamp left it unchanged.</summary>
    public abstract event Action<int>? OnChangeLevel;

    public abstract void Save();
    public abstract void Load();
    public abstract void Initialize();

    public void Upgrade() => Upgrade(1);
    public void Downgrade() => Upgrade(-1);

    // Summed wide so that a level near the largest integer does not wrap round to a negative one before the clamp.
    public void Upgrade(int step) => Level = (int)Math.Clamp((long)Level + step, int.MinValue, int.MaxValue);

    public void ResetUpgrade() => Level = 1;
}

/// <summary>An upgradable resource that must be bought first.</summary>
public abstract class BaseItemResource : BaseUpgradableResource
{
    /// <summary>Listeners hear (bought, level) whenever either changes.</summary>
    public abstract event Action<bool, int>? OnChangeItem;

    public abstract bool IsBought { get; }
    public abstract int BuyCost { get; }
    public abstract void Buy();
}
