using System.Globalization;
using Engine;
using Engine.UI;

/// <summary>
/// One tile of the weapon shop: the weapon's icon (black while locked), its price badge, and its look for an owned
/// weapon ready to equip or for the equipped one. A tap selects the weapon in the nearest shop above the tile.
/// </summary>
public class SingleShopWeapon : Behaviour
{
    [EditorSet] public WeaponScriptable? m_CurrentWeapon;
    [EditorSet] public Text? m_PriceText;
    [EditorSet] public Image? m_IconHolder;
    [EditorSet] public SceneObject? m_PricePart;
    [EditorSet] public SceneObject? m_ReadyPart;
    [EditorSet] public SceneObject? m_OwnedPart;
    [EditorSet] public ShopController? m_ShopController;
    [EditorSet] public Text? m_NameText;
    /// <summary>Shown instead of the price on a locked progression reward.</summary>
    [EditorSet] public SceneObject? m_ProgressionPart;

    protected override void Start() => Initialize();

    /// <summary>Shows the tile's weapon as owned, equipped or for sale; the equipped tile selects its weapon in the shop.</summary>
    public void Initialize()
    {
        var weapon = Weapon();
        if (!EngineObject.IsNone(m_NameText)) m_NameText!.Value = weapon.DisplayName;
        if (IsOwned())
        {
            SetActive(m_ProgressionPart, false);
            SetActive(m_PricePart, false);
            SetIcon(weapon.m_ColorIcon);
            if (IsMainGun())
            {
                SetActive(m_OwnedPart, true);
                SetActive(m_ReadyPart, false);
                PreviewWeapon();
            }
            else
            {
                SetActive(m_ReadyPart, true);
                SetActive(m_OwnedPart, false);
            }
        }
        else if (weapon.isProgressionReward)
        {
            SetActive(m_PricePart, false);
            SetActive(m_OwnedPart, false);
            SetActive(m_ProgressionPart, true);
            SetIcon(weapon.m_BlackIcon);
        }
        else
        {
            SetActive(m_ProgressionPart, false);
            SetActive(m_PricePart, true);
            SetActive(m_OwnedPart, false);
            SetIcon(weapon.m_BlackIcon);
            if (!EngineObject.IsNone(m_PriceText)) m_PriceText!.Value = weapon.m_Price.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Selects the tile's weapon in the shop (the tile's button).</summary>
    public void PreviewWeapon() => Shop().PreviewWeapon(Weapon());

    public bool IsOwned() => Weapon().IsOwned();

    public bool IsMainGun() => Weapon().IsEquip();

    public void BuyItem() { }

    ShopController Shop() => GetComponentInParent<ShopController>(true)
        ?? throw new InvalidOperationException($"[SingleShopWeapon] {SceneObject.Path} is not below a shop.");

    WeaponScriptable Weapon() => EngineObject.IsNone(m_CurrentWeapon)
        ? throw new InvalidOperationException($"[SingleShopWeapon] {SceneObject.Path} has no weapon.")
        : m_CurrentWeapon!;

    void SetIcon(UISprite? icon)
    {
        if (!EngineObject.IsNone(m_IconHolder)) m_IconHolder!.Sprite = icon;
    }

    static void SetActive(SceneObject? part, bool active)
    {
        if (!EngineObject.IsNone(part)) part!.SetActive(active);
    }
}
