using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>
/// One weapon of the game: its model, cool-down and placement, icons and price. Ownership and the equipped weapon
/// live in the preference store: "PlayerWeapon" holds the equipped weapon's key, and each weapon's own key holds 1
/// once it has been bought or unlocked.
/// </summary>
public class WeaponScriptable : Asset
{
    public const string PlayerWeaponKey = "PlayerWeapon";
    public const string DefaultWeaponKey = "normal_gun";

    [EditorSet] public bool isDefaultGun;
    [EditorSet] public string uniqueKey = "";
    [EditorSet] public Template? weaponTemplate;
    [EditorSet] public float coolDownTime = 0.2f;
    [EditorSet] public bool isAutomate;
    [EditorSet] public Vector3 localPosition;
    [EditorSet] public Vector3 eulerAngle;
    [EditorSet] public UISprite? m_BlackIcon;
    [EditorSet] public UISprite? m_ColorIcon;
    [EditorSet] public int m_Price;
    [EditorSet] public Template? Shop3DModel;
    /// <summary>The weapon's own projectile; none fires the gun's normal one.</summary>
    [EditorSet] public Template? projectileTemplate;
    /// <summary>Unlocked on the progression bar, never sold: the shop only lets it be equipped once owned.</summary>
    [EditorSet] public bool isProgressionReward;
    [EditorSet] public string displayName = "";
    /// <summary>One line on how the weapon feels, shown in the shop.</summary>
    [EditorSet] public string description = "";

    /// <summary>The name shown to the player: the display name, else the key.</summary>
    public string DisplayName => string.IsNullOrWhiteSpace(displayName) ? uniqueKey : displayName;

    public string Description => description;

    /// <summary>The equipped weapon's key; "normal_gun" until a weapon is equipped.</summary>
    public static string EquippedKey => Preferences.GetString(PlayerWeaponKey, DefaultWeaponKey);

    /// <summary>Until the first equip only the equipped (default) weapon counts as owned; bought flags are not read.</summary>
    public bool IsOwned()
    {
        if (isDefaultGun) return true;
        if (Preferences.HasKey(PlayerWeaponKey)) return Preferences.GetInt(uniqueKey, 0) != 0;
        return IsEquip();
    }

    public bool IsEquip() => string.Equals(EquippedKey, uniqueKey, StringComparison.Ordinal);

    public void BuyWeapon() => Preferences.SetInt(uniqueKey, 1);

    public void EquipWeapon() => Preferences.SetString(PlayerWeaponKey, uniqueKey);
}
