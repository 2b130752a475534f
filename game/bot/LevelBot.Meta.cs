using Engine;
using Engine.Scenes;
using Engine.UI;
using NORV.Skarvel.Player;

namespace Stickshot.Bot;

/// <summary>A weapon the bot bought in the shop, and what it paid.</summary>
public sealed record Purchase(string Weapon, int Price, int BuildIndex);

/// <summary>
/// Between levels the bot does what a thrifty player does: closes the rating prompt with "Later", claims a full
/// progression bar, and when the coins reach the cheapest weapon for sale, opens the shop from the finish panel,
/// buys that weapon (which equips it) and goes back. Every step is a tap on the real buttons.
/// </summary>
public sealed partial class LevelBot
{
    readonly List<Purchase> _purchases = new();
    readonly List<string> _claims = new();

    /// <summary>The weapons bought so far, in order.</summary>
    public IReadOnlyList<Purchase> Purchases => _purchases;

    /// <summary>The progression weapons claimed so far, in order.</summary>
    public IReadOnlyList<string> Claims => _claims;

    /// <summary>When false the bot leaves the progression bar and the shop alone.</summary>
    public bool Shops { get; set; } = true;

    /// <summary>The bot's taps come no faster than the equipped weapon accepts them.</summary>
    float ShotGap()
    {
        var gun = GunController.instance;
        return gun == null ? ShotInterval : MathF.Max(ShotInterval, gun.m_CoolDown + 0.02f);
    }

    void DismissRatePrompt()
    {
        var prompt = SceneObject.FindAnyObjectOfType<RateUsController>();
        if (prompt == null || !prompt.IsShown) return;
        _host.RunSeconds(0.3f);
        Moment?.Invoke("rate");
        TapRect(FindButton(prompt.SceneObject, "rate_later"));
        _host.RunSeconds(0.3f);
    }

    void ClaimAndShop(PlayerController player)
    {
        if (!Shops) return;
        var progression = player.m_FinishLevelPanel?.SceneObject.GetComponentInChildren<ProgressionController>();
        if (progression != null && progression.SceneObject.ActiveInHierarchy)
        {
            // The bar fills half a second after the panel appears, in 0.8 s.
            _host.RunUntil(() => progression.m_GetProgBtn is { ActiveSelf: true } || !progression.IsAlive, 90);
            var step = progression.CurrentStep;
            if (step != null && progression.m_GetProgBtn is { ActiveInHierarchy: true } claim)
            {
                Moment?.Invoke("progression");
                if (TapRect(claim.GetComponent<RectTransform>())) _claims.Add(step.weapon!.uniqueKey);
                _host.RunSeconds(0.4f);
                Moment?.Invoke("unlock");
                if (progression.m_UnlockWindow is { ActiveInHierarchy: true } window) TapRect(FindButton(window, "unlock_ok"));
                _host.RunSeconds(0.2f);
            }
        }

        var shop = SceneObject.FindAnyObjectOfType<ShopController>(includeInactive: true);
        if (shop == null || shop.m_CoinResource == null) return;
        var tile = CheapestAffordable(shop);
        if (tile == null) return;
        var weapon = tile.m_CurrentWeapon!;
        int coins = shop.Coins;
        if (!TapRect(FindButton(player.m_FinishLevelPanel?.SceneObject, "Shop"))) return;
        _host.RunSeconds(0.6f);
        TapRect(tile.GetComponent<RectTransform>());
        _host.RunSeconds(0.3f);
        Moment?.Invoke("shop");
        if (TapRect(shop.m_BuyBtn?.GetComponent<RectTransform>()))
        {
            _host.RunSeconds(0.7f);
            if (weapon.IsOwned() && shop.Coins == coins - weapon.m_Price) _purchases.Add(new Purchase(weapon.uniqueKey, weapon.m_Price, SceneManager.ActiveScene.BuildIndex));
            Moment?.Invoke("bought");
        }
        TapRect(FindButton(shop.SceneObject, "shop_back"));
        _host.RunSeconds(0.6f);
    }

    static SingleShopWeapon? CheapestAffordable(ShopController shop)
    {
        SingleShopWeapon? best = null;
        int coins = shop.Coins;
        foreach (var tile in shop.Tiles)
        {
            var w = tile.m_CurrentWeapon;
            if (w == null || w.IsOwned() || w.isProgressionReward || w.m_Price > coins) continue;
            if (best == null || w.m_Price < best.m_CurrentWeapon!.m_Price) best = tile;
        }
        return best;
    }

    static RectTransform? FindButton(SceneObject? root, string nameStart)
    {
        if (root == null || !root.IsAlive) return null;
        foreach (var button in root.GetComponentsInChildren<Button>(false))
            if (button.SceneObject.Name.StartsWith(nameStart, StringComparison.Ordinal)) return button.GetComponent<RectTransform>();
        return null;
    }
}
