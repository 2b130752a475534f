/*
 * Joins two resources, a level and a bought flag, into one purchasable item that itself holds only
 * the buy cost. Reads, writes, saving and loading are forwarded to these parts, so both must be
 * assigned before use. The first listener added through OnChangeItem hooks the item to both parts,
 * whose separate change events then come out as one (bought, level) event; removing the last
 * listener unhooks it.
 */
using Engine;
using Norv.Framework.GenericEventSystem;

namespace Norv.Framework.PrimaryResourceSystem;

/// <summary>
/// An upgradable item that must be bought first: its levels are <see cref="m_Item"/>, its bought flag
/// <see cref="m_IsBought"/>. Buying takes no currency and checks no price; callers do that. The item listens to its
/// parts only while somebody listens to <see cref="OnChangeItem"/>.
/// </summary>
public class ItemResource : BaseItemResource, IMultipleEvent
{
    [EditorSet] protected UpgradableResource? m_Item;
    [EditorSet] protected BoolResource? m_IsBought;
    [EditorSet] protected int m_BuyCost;
    protected readonly CustomEvent<bool, int> m_OnChangeItem = new();

    /// <summary>
    /// True while both part handlers are attached, so that a second listener does not attach them
    /// again and get each change twice.
    /// </summary>
    bool m_ListensToParts;

    public UpgradableResource? Item { get => m_Item; set => m_Item = value; }
    public BoolResource? IsBoughtResource { get => m_IsBought; set => m_IsBought = value; }

    UpgradableResource Levels => m_Item ? m_Item! : throw new InvalidOperationException($"The item resource '{Name}' has no upgradable resource for its levels.");
    BoolResource Bought => m_IsBought ? m_IsBought! : throw new InvalidOperationException($"The item resource '{Name}' has no bool resource for its bought flag.");

    public override int Level { get => Levels.Level; set => Levels.Level = value; }
    public override int MaxLevel => Levels.MaxLevel;
    public override int UpgradeCost => Levels.UpgradeCost;

    public override event Action<int>? OnChangeLevel
    {
        add => Levels.OnChangeLevel += value;
        remove => Levels.OnChangeLevel -= value;
    }

    public override bool IsBought => Bought.GetValue();
    public override int BuyCost { get => m_BuyCost; }
    public void SetBuyCost(int cost) => m_BuyCost = cost;
    public override void Buy() => Bought.SetValue(true);

    /// <summary>
    /// Both halves must be stored. With only one stored, ResourceLoader's pass takes its Initialize
    /// and Save route for the pair instead of Load.
    /// </summary>
    public override bool IsStored => Levels.IsStored && Bought.IsStored;
    public override string StorageId => Levels.StorageId + Bought.StorageId;

    public override void Initialize() { Levels.Initialize(); Bought.Initialize(); }
    public override void Save() { Levels.Save(); Bought.Save(); }
    public override void Load() { Levels.Load(); Bought.Load(); }

    public override event Action<bool, int>? OnChangeItem
    {
        add
        {
            if (value == null) return;
            if (!m_ListensToParts)
            {
                Levels.OnChangeLevel += OnLevelChanged;
                Bought.OnChangeValue.AddListener(OnBoughtChanged);
                m_ListensToParts = true;
            }
            m_OnChangeItem.AddListener(value);
        }
        remove
        {
            if (value == null) return;
            m_OnChangeItem.RemoveListener(value);
            if (m_ListensToParts && m_OnChangeItem.ListenerCount == 0)
            {
                // Tests the fields instead of going through Levels and Bought, which throw on an
                // unassigned part, so a listener can still be removed once a part is gone.
                if (m_Item) m_Item!.OnChangeLevel -= OnLevelChanged;
                if (m_IsBought) m_IsBought!.OnChangeValue.RemoveListener(OnBoughtChanged);
                m_ListensToParts = false;
            }
        }
    }

    /// <summary>
    /// The changed half comes from the event and the other is read from its part: buying at level 3
    /// raises (true, 3).
    /// </summary>
    void OnLevelChanged(int level) => m_OnChangeItem.Invoke(IsBought, level);
    void OnBoughtChanged(bool isBought) => m_OnChangeItem.Invoke(isBought, Level);

    /// <summary>0 OnChangeItem.</summary>
    public virtual void AddEvents(EventList list) => list.Add(m_OnChangeItem);
}
