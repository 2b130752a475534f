/*
 * Drives a weapon shop from a tile press through preview, purchase and equipping, then checks
 * buttons, tiles, gun and coins. The constructor wires the whole screen while it is inactive; Open
 * sets the coins and only then activates it. A tile's PreviewWeapon selects the weapon on which
 * the shop's BuyWeapon and EquipWeapon act. Controls and Look turn the visible parts of the shop
 * and of a tile into tuples, so that one assertion covers what is shown and what is hidden.
 * Changes that play out over frames need a Host call before they are read.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Game.Tests.Weapons;
using Norv.Framework.UI.Paging;

namespace Game.Tests.Meta;

/// <summary>A shop of three tiles (the normal gun, the rifle for 300, a cannon for 500) over a real coin counter.</summary>
public class ShopControllerTests : GunFixture
{
    readonly WeaponScriptable _cannon = Weapon("cannon", 0.5f, "Cannon");
    readonly ShopController _shop;
    readonly SingleResourceManager _coins;
    readonly Transform _preview;
    readonly ParticleSystem _confetti;
    readonly Text _readout;
    readonly List<SingleShopWeapon> _tiles = new();
    int _refusals;

    public ShopControllerTests()
    {
        // Makes the normal gun count as equipped without a purchase, which is the state the shop
        // opens on.
        NormalGun.isDefaultGun = true;
        Rifle.m_Price = 300;
        _cannon.m_Price = 500;
        Gun.m_Weapons.Add(_cannon);
        foreach (var w in new[] { NormalGun, Rifle, _cannon })
        {
            w.m_BlackIcon = new UISprite("icons/" + w.uniqueKey + "_black.png", new Vector2(64, 64));
            w.m_ColorIcon = new UISprite("icons/" + w.uniqueKey + ".png", new Vector2(64, 64));
            // The gun's own template doubles as the preview model, which is why the previewed
            // model's name starts with the weapon's name.
            w.Shop3DModel = w.weaponTemplate;
        }
        _coins = Manager(Counter("coins", 0));

        var screen = new SceneObject("Shop");
        // Kept inactive until Open, so that the components meet a fully wired screen and the coins
        // of the test when they start.
        screen.SetActive(false);
        _shop = screen.AddComponent<ShopController>();
        _shop.m_CoinResource = _coins;
        _preview = Child(screen, "Preview").Transform;
        _shop.m_PreviewHolder = _preview;
        _shop.m_PreviewOffset = new Vector3(0f, 0.1f, 0f);
        _confetti = Child(screen, "Confetti").AddComponent<ParticleSystem>();
        // Off, so that a busy particle system after a purchase can only have been started by that
        // purchase.
        _confetti.PlayOnAwake = false;
        _shop.m_HappyBuyParticle = _confetti;
        _shop.m_BuyBtn = Child(screen, "Buy").AddComponent<Button>();
        // No field refers to this label; it is reached as the button's child text, and it must
        // show the price of the previewed weapon.
        Child(_shop.m_BuyBtn.SceneObject, "Price").AddComponent<Text>();
        _shop.m_OwnBtn = Child(screen, "Equip").AddComponent<Button>();
        _shop.m_OwnedItText = Child(screen, "Equipped");
        _shop.NotEnoughCoins += _ => _refusals++;
        var readout = Child(screen, "Coins").AddComponent<ShopCoinNumberBehaviour>();
        readout.m_CoinResource = _coins;
        readout.m_CoinNumberText = _readout = readout.SceneObject.AddComponent<Text>();

        foreach (var w in new[] { NormalGun, Rifle, _cannon })
        {
            var tile = Child(screen, "Tile " + w.uniqueKey).AddComponent<SingleShopWeapon>();
            tile.m_CurrentWeapon = w;
            tile.m_IconHolder = tile.SceneObject.AddComponent<Image>();
            tile.m_PriceText = Child(tile.SceneObject, "Price").AddComponent<Text>();
            // The price part is the text's own object, so hiding the part hides the number with
            // it.
            tile.m_PricePart = tile.m_PriceText.SceneObject;
            tile.m_ReadyPart = Child(tile.SceneObject, "Ready");
            tile.m_OwnedPart = Child(tile.SceneObject, "Equipped");
            // The list keeps the loop's order: 0 is the normal gun, 1 the rifle, 2 the cannon.
            _tiles.Add(tile);
        }
    }

    static SceneObject Child(SceneObject parent, string name)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(parent.Transform, false);
        return child;
    }

    void Open(int coins)
    {
        // Sets the amount and does not add to it: the page test goes from 100 to 400 by passing
        // 400.
        _coins.ChangeValue(coins, true);
        Host.Step();
        _shop.SceneObject.SetActive(true);
        Host.Step();
    }

    (bool Buy, bool Equip, bool Marker) Controls() =>
        (_shop.m_BuyBtn!.SceneObject.ActiveSelf, _shop.m_OwnBtn!.SceneObject.ActiveSelf, _shop.m_OwnedItText!.ActiveSelf);

    /// <summary>
    /// A locked tile shows its price, an owned one the ready part and the equipped one its marker,
    /// so the tests expect one true value per tuple.
    /// </summary>
    static (bool Price, bool Ready, bool Equipped) Look(SingleShopWeapon tile) =>
        (tile.m_PricePart!.ActiveSelf, tile.m_ReadyPart!.ActiveSelf, tile.m_OwnedPart!.ActiveSelf);

    [Fact]
    public void The_shop_opens_on_the_equipped_weapon_and_locked_tiles_show_their_price_and_black_icon()
    {
        Open(100);

        Assert.Same(NormalGun, _shop.m_SelectedWeapon);
        Assert.Equal((false, false, true), Controls());
        Assert.Equal((false, false, true), Look(_tiles[0]));
        Assert.Same(NormalGun.m_ColorIcon, _tiles[0].m_IconHolder!.Sprite);
        Assert.Equal((true, "500"), (Look(_tiles[2]).Price, _tiles[2].m_PriceText!.Value));
        Assert.Same(_cannon.m_BlackIcon, _tiles[2].m_IconHolder!.Sprite);

        _tiles[2].PreviewWeapon();
        Host.Step();
        Assert.Equal((true, false, false), Controls());
        Assert.Equal("500", _shop.m_BuyBtn!.GetComponentInChildren<Text>()!.Value);
        // Assert.Single also proves that no earlier preview model is left in the holder.
        var model = Assert.Single(_preview.Children);
        Assert.StartsWith("Cannon", model.Name);
        Assert.Equal(new Vector3(0f, 0.1f, 0f), model.LocalPosition);
    }

    [Fact]
    public void Buying_with_exactly_the_price_owns_equips_rebuilds_the_gun_and_counts_the_coins_down_to_zero()
    {
        // Exactly the rifle's price, the boundary case: an equal balance is enough and leaves 0.
        Open(300);
        _tiles[1].PreviewWeapon();

        _shop.BuyWeapon();
        // The coins count down over time, so the balance is read only after 0.7 s, when it has
        // reached its end value.
        Host.RunSeconds(0.7f);

        Assert.True(Rifle.IsOwned() && Rifle.IsEquip());
        Assert.Same(Rifle, Gun.m_SelectedWeapon);
        Assert.True(_confetti.IsBusy);
        Assert.Equal(0, _coins.GetValue());
        // The stored balance must follow as well, or the spent coins would be back at the next
        // start.
        Assert.Equal(0, Preferences.GetInt("coins"));
        Assert.Equal((false, false, true), Controls());
        Assert.Equal((false, false, true), Look(_tiles[1]));
        Assert.Equal((false, true, false), Look(_tiles[0]));
        Assert.Equal(0, _refusals);
    }

    [Fact]
    public void Too_few_coins_refuse_the_purchase_and_say_so_and_a_count_down_in_progress_is_already_spent()
    {
        // One coin short of 500 + 300. After the cannon 299 are left, so the rifle at 300 fails by
        // a single coin.
        Open(799);
        _tiles[2].PreviewWeapon();
        _shop.BuyWeapon();
        // The cannon's 500 are still counting down; the rifle's 300 are more than what is left.
        _tiles[1].PreviewWeapon();
        // No time runs between the two purchases, so the counter has not finished falling from
        // 799. The refusal shows that the check uses the balance after the full price.
        _shop.BuyWeapon();
        Host.RunSeconds(0.7f);

        Assert.Equal(1, _refusals);
        Assert.False(Rifle.IsOwned());
        Assert.True(_cannon.IsEquip());
        Assert.Equal(299, _coins.GetValue());
        // The rifle is still the previewed weapon and still locked, so the buy button stays
        // although the cannon is now equipped.
        Assert.Equal((true, false, false), Controls());
    }

    [Fact]
    public void An_owned_weapon_shows_only_the_equip_button_and_equipping_moves_the_marker()
    {
        NormalGun.EquipWeapon();
        // Called on the weapon itself, this grants ownership without equipping it and without
        // touching the coins, the state in which only the equip button shows.
        Rifle.BuyWeapon();
        Open(0);
        _tiles[1].PreviewWeapon();
        Assert.Equal((false, true, false), Controls());
        Assert.Equal((false, true, false), Look(_tiles[1]));

        _shop.EquipWeapon();
        Host.Step();

        Assert.Equal((false, false, true), Controls());
        Assert.Equal((false, false, true), Look(_tiles[1]));
        Assert.Equal((false, true, false), Look(_tiles[0]));
        // Equipping in the shop also rebuilds the player's gun at once and stores the choice under
        // PlayerWeapon.
        Assert.Same(Rifle, Gun.m_SelectedWeapon);
        Assert.Equal("rifle", Preferences.GetString("PlayerWeapon"));
    }

    [Fact]
    public void A_shop_page_shows_what_changed_while_it_was_away_each_time_it_slides_in()
    {
        var manager = new SceneObject("Pages").AddComponent<PageManager>();
        var level = new SceneObject("Level Page").AddComponent<Page>();
        level.m_Manager = manager;
        // The level page is the start page, so the shop's page is out of view although Open has
        // activated its screen.
        manager.m_StartPage = level;
        manager.m_SwitchOnStart = manager.m_InstantStartPage = true;
        var page = _shop.SceneObject.AddComponent<Page>();
        page.m_Manager = manager;
        page.m_PreviousPage = level;
        page.switchInDuration = page.switchOutDuration = 0.1f;
        // The shop first sees 100 coins and the normal gun, so the values expected at the end can
        // only come from a refresh after this point.
        Open(100);

        // Away from view, the player claims the rifle on the progression bar and earns coins.
        Rifle.BuyWeapon();
        Rifle.EquipWeapon();
        _coins.ChangeValue(400, true);
        page.SwitchIn();
        // Long enough for both transitions of 0.1 s, the level page out and the shop page in.
        Host.RunSeconds(0.3f);

        Assert.Same(Rifle, _shop.m_SelectedWeapon);
        Assert.Equal((false, false, true), Look(_tiles[1]));
        Assert.Equal((false, true, false), Look(_tiles[0]));
        Assert.Equal("400", _readout.Value);
    }

    [Fact]
    public void The_coin_read_out_shows_the_coins_when_the_shop_opens_and_not_after()
    {
        Open(800);
        Assert.Equal("800", _readout.Value);
        Assert.True(LogLines.Contains("Coin I'm seeing...800"));

        _tiles[1].PreviewWeapon();
        _shop.BuyWeapon();
        Host.RunSeconds(0.7f);
        // The purchase has brought the balance to 500 by now, yet the read-out keeps 800, the
        // amount it took when the shop opened.
        Assert.Equal("800", _readout.Value);
    }
}
