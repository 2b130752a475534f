/*
 * Checks how a weapon derives ownership and equipped state from saved preferences: its own key
 * holds the bought flag, and a shared key holds the equipped weapon's key.
 */
using Engine;
using Game.Tests.Gameplay;

namespace Game.Tests.Weapons;

public class WeaponScriptableTests : GameFixture
{
    // equipped: the "PlayerWeapon" value, or null for a fresh install; bought: the weapon's own flag.
    [Theory]
    [InlineData("rifle", false, null, 1, false)]
    [InlineData("normal_gun", false, null, 0, true)]
    [InlineData("rifle", true, null, 0, true)]
    [InlineData("rifle", false, "normal_gun", 1, true)]
    [InlineData("rifle", false, "normal_gun", 0, false)]
    [InlineData("rifle", false, "rifle", 0, false)]
    [InlineData("normal_gun", false, "rifle", 0, false)]
    public void IsOwned_reads_the_bought_flag_only_once_a_weapon_has_been_equipped(string key, bool isDefault, string? equipped, int bought, bool owned)
    {
        var weapon = Asset.Create<WeaponScriptable>(key);
        weapon.uniqueKey = key;
        weapon.isDefaultGun = isDefault;
        // Null and 0 write nothing, leaving the key absent as on a fresh install.
        if (equipped != null) Preferences.SetString(WeaponScriptable.PlayerWeaponKey, equipped);
        if (bought != 0) Preferences.SetInt(key, bought);

        Assert.Equal(owned, weapon.IsOwned());
    }

    [Fact]
    public void Buying_and_equipping_write_their_keys()
    {
        var rifle = Asset.Create<WeaponScriptable>("rifle");
        rifle.uniqueKey = "rifle";
        Assert.False(rifle.IsEquip());

        rifle.BuyWeapon();
        rifle.EquipWeapon();

        Assert.Equal(1, Preferences.GetInt("rifle"));
        // The literal key pins the stored name, so renaming the constant's value fails here.
        Assert.Equal("rifle", Preferences.GetString("PlayerWeapon"));
        Assert.True(rifle.IsEquip());
        Assert.True(rifle.IsOwned());
    }
}
