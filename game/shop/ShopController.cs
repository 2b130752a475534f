using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Norv.Framework.UI;
using Norv.Framework.UI.Paging;

/// <summary>
/// The weapon shop screen: a grid of weapon tiles, a turning 3D preview of the selected weapon, a buy button showing
/// the price, an equip button for owned weapons and a marker for the equipped one. Buying takes the coins through
/// the coin counter and equips the weapon; equipping rebuilds the player's gun at once when a level is running.
/// </summary>
public class ShopController : Behaviour
{
    [EditorSet] public SingleResourceManager? m_CoinResource;
    [EditorSet] public Transform? m_PreviewHolder;
    [EditorSet] public Vector3 m_PreviewOffset;
    public WeaponScriptable? m_SelectedWeapon;
    [EditorSet] public ParticleSystem? m_HappyBuyParticle;
    [EditorSet] public Button? m_BuyBtn;
    [EditorSet] public Button? m_OwnBtn;
    [EditorSet] public SceneObject? m_OwnedItText;
    [EditorSet] public Text? m_SelectedNameText;
    [EditorSet] public Text? m_SelectedInfoText;
    /// <summary>Tells the player that the coins do not reach the price.</summary>
    [EditorSet] public MessageBox? m_MessageBox;
    [EditorSet] public string m_NotEnoughCoinsMessage = "{0} costs {1} coins. You have {2}.";
    [EditorSet] public string m_ProgressionRewardMessage = "Not for sale: fill the progression bar by playing levels to unlock it.";

    readonly List<SingleShopWeapon> m_Tiles = new();
    readonly List<ShopCoinNumberBehaviour> m_Readouts = new();
    readonly Action m_Refresh;
    BasePage? m_Page;

    public ShopController() => m_Refresh = Refresh;

    // A shop that is a page stays active while it is away; it shows the state of the moment each time it slides in.
    protected override void Start()
    {
        m_Page = GetComponent<BasePage>();
        m_Page?.OnSwitchInStart.AddListener(m_Refresh);
    }

    protected override void OnDestroy()
    {
        if (m_Page != null && m_Page.IsAlive) m_Page.OnSwitchInStart.RemoveListener(m_Refresh);
    }

    /// <summary>Shows the shop as it stands now: every tile, the equipped weapon in the preview, the coins.</summary>
    public void Refresh()
    {
        RefreshTiles();
        m_Readouts.Clear();
        SceneObject.GetComponentsInChildren(m_Readouts, false);
        foreach (var readout in m_Readouts) readout.Show();
        m_Readouts.Clear();
    }

    /// <summary>Raised when the coins do not reach the selected weapon's price.</summary>
    public event Action<WeaponScriptable>? NotEnoughCoins;

    /// <summary>Raised after a purchase with the weapon bought.</summary>
    public event Action<WeaponScriptable>? Bought;

    /// <summary>The coins the counter is heading for: a purchase still counting down is already spent.</summary>
    public int Coins => Counter().GetTargetValue();

    /// <summary>Selects <paramref name="selectedWeapon"/>, shows its model in the preview and the controls its state allows.</summary>
    public void PreviewWeapon(WeaponScriptable selectedWeapon)
    {
        m_SelectedWeapon = selectedWeapon ?? throw new ArgumentNullException(nameof(selectedWeapon));
        Log.Info("[ShopController] PreviewWeapon => {0}", selectedWeapon.uniqueKey);
        if (!EngineObject.IsNone(m_PreviewHolder))
        {
            var holder = m_PreviewHolder!;
            for (int i = holder.ChildCount - 1; i >= 0; i--) Destroy(holder.GetChild(i).SceneObject);
            if (!EngineObject.IsNone(selectedWeapon.Shop3DModel))
            {
                var model = selectedWeapon.Shop3DModel!.Instantiate(holder);
                model.Transform.LocalPosition = m_PreviewOffset;
                model.Layer = holder.SceneObject.Layer;
                foreach (var child in model.GetComponentsInChildren<Transform>(true)) child.SceneObject.Layer = holder.SceneObject.Layer;
            }
        }

        bool owned = selectedWeapon.IsOwned();
        bool equipped = owned && selectedWeapon.IsEquip();
        SetShown(m_BuyBtn, !owned && !selectedWeapon.isProgressionReward);
        SetShown(m_OwnBtn, owned && !equipped);
        if (!EngineObject.IsNone(m_OwnedItText)) m_OwnedItText!.SetActive(equipped);
        if (!owned && !EngineObject.IsNone(m_BuyBtn) && m_BuyBtn!.GetComponentInChildren<Text>(true) is { } price)
            price.Value = selectedWeapon.m_Price.ToString(CultureInfo.InvariantCulture);
        if (!EngineObject.IsNone(m_SelectedNameText)) m_SelectedNameText!.Value = selectedWeapon.DisplayName;
        if (!EngineObject.IsNone(m_SelectedInfoText))
            m_SelectedInfoText!.Value = !owned && selectedWeapon.isProgressionReward ? m_ProgressionRewardMessage : selectedWeapon.Description;
    }

    /// <summary>Buys the selected weapon when the coins reach its price, then equips it; otherwise says why not.</summary>
    public void BuyWeapon()
    {
        var weapon = Selected();
        var counter = Counter();
        if (weapon.IsOwned() || weapon.isProgressionReward) return;
        if (counter.GetTargetValue() < weapon.m_Price)
        {
            Log.Info("[ShopController] BuyWeapon => {0} costs {1}, coins {2}", weapon.uniqueKey, weapon.m_Price, counter.GetTargetValue());
            NotEnoughCoins?.Invoke(weapon);
            TellNotEnoughCoins(weapon, counter.GetTargetValue());
            return;
        }
        if (!EngineObject.IsNone(m_HappyBuyParticle)) m_HappyBuyParticle!.Play();
        weapon.BuyWeapon();
        EquipWeapon();
        counter.AddValue(-weapon.m_Price);
        Log.Info("[ShopController] BuyWeapon => bought {0} for {1}", weapon.uniqueKey, weapon.m_Price);
        Bought?.Invoke(weapon);
    }

    /// <summary>Equips the selected weapon, refreshes the preview and every tile, and rebuilds the gun.</summary>
    public void EquipWeapon()
    {
        var weapon = Selected();
        weapon.EquipWeapon();
        PreviewWeapon(weapon);
        RefreshTiles();
        GunController.instance?.InstantiateWeapon();
    }

    void RefreshTiles()
    {
        m_Tiles.Clear();
        SceneObject.GetComponentsInChildren(m_Tiles, false);
        foreach (var tile in m_Tiles) tile.Initialize();
        m_Tiles.Clear();
    }

    void TellNotEnoughCoins(WeaponScriptable weapon, int coins)
    {
        if (EngineObject.IsNone(m_MessageBox)) return;
        // The box stays where its window places it.
        var box = m_MessageBox!.m_Box;
        var at = EngineObject.IsNone(box) ? m_MessageBox.Transform.Position : box!.Transform.Position;
        m_MessageBox.Show(new Vector2(at.X, at.Y), string.Format(CultureInfo.InvariantCulture, m_NotEnoughCoinsMessage, weapon.DisplayName, weapon.m_Price, coins), "Not enough coins");
    }

    /// <summary>Every tile of the shop, inactive ones included, in hierarchy order.</summary>
    public SingleShopWeapon[] Tiles => SceneObject.GetComponentsInChildren<SingleShopWeapon>(true);

    WeaponScriptable Selected() => EngineObject.IsNone(m_SelectedWeapon)
        ? throw new InvalidOperationException($"[ShopController] {SceneObject.Path}: no weapon is selected.")
        : m_SelectedWeapon!;

    SingleResourceManager Counter() => EngineObject.IsNone(m_CoinResource)
        ? throw new InvalidOperationException($"[ShopController] {SceneObject.Path} has no coin counter.")
        : m_CoinResource!;

    static void SetShown(Button? button, bool shown)
    {
        if (!EngineObject.IsNone(button)) button!.SceneObject.SetActive(shown);
    }
}
