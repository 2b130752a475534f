using Engine;
using Engine.Scenes;
using Engine.UI;
using NORV.Skarvel.Player;
using Norv.Framework.UI.Paging;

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

    IEnumerable<object?> DismissRatePrompt()
    {
        var prompt = SceneObject.FindAnyObjectOfType<RateUsController>();
        if (prompt == null || !prompt.IsShown) yield break;
        foreach (var frame in Seconds(0.3f)) yield return frame;
        Moment?.Invoke("rate");
        if (Tappable(FindButton(prompt.SceneObject, "rate_later")) is { } laterAt)
            foreach (var frame in Tap(laterAt)) yield return frame;
        foreach (var frame in Seconds(0.3f)) yield return frame;
    }

    IEnumerable<object?> ClaimAndShop(PlayerController player)
    {
        if (!Shops) yield break;
        var progression = player.m_FinishLevelPanel?.SceneObject.GetComponentInChildren<ProgressionController>();
        if (progression != null && progression.SceneObject.ActiveInHierarchy)
        {
            // The bar fills half a second after the panel appears, in 0.8 s.
            foreach (var frame in Until(() => progression.m_GetProgBtn is { ActiveSelf: true } || !progression.IsAlive, 90)) yield return frame;
            var step = progression.CurrentStep;
            if (step != null && progression.m_GetProgBtn is { ActiveInHierarchy: true } claim
                && Tappable(claim.GetComponent<RectTransform>()) is { } claimAt)
            {
                Moment?.Invoke("progression");
                _claims.Add(step.weapon!.uniqueKey);
                foreach (var frame in Tap(claimAt)) yield return frame;
                foreach (var frame in Seconds(0.4f)) yield return frame;
                Moment?.Invoke("unlock");
                if (progression.m_UnlockWindow is { ActiveInHierarchy: true } window && Tappable(FindButton(window, "unlock_ok")) is { } okAt)
                    foreach (var frame in Tap(okAt)) yield return frame;
                foreach (var frame in Seconds(0.2f)) yield return frame;
            }
        }

        var shop = SceneObject.FindAnyObjectOfType<ShopController>(includeInactive: true);
        if (shop == null || shop.m_CoinResource == null) yield break;
        var tile = CheapestAffordable(shop);
        if (tile == null || Tappable(FindButton(player.m_FinishLevelPanel?.SceneObject, "Shop")) is not { } shopAt) yield break;
        var weapon = tile.m_CurrentWeapon!;
        int coins = shop.Coins;
        foreach (var frame in Tap(shopAt)) yield return frame;
        foreach (var frame in Seconds(0.6f)) yield return frame;
        if (Tappable(tile.GetComponent<RectTransform>()) is { } tileAt)
            foreach (var frame in Tap(tileAt)) yield return frame;
        foreach (var frame in Seconds(0.3f)) yield return frame;
        Moment?.Invoke("shop");
        if (Tappable(shop.m_BuyBtn?.GetComponent<RectTransform>()) is { } buyAt)
        {
            foreach (var frame in Tap(buyAt)) yield return frame;
            foreach (var frame in Seconds(0.7f)) yield return frame;
            if (weapon.IsOwned() && shop.Coins == coins - weapon.m_Price)
                _purchases.Add(new Purchase(weapon.uniqueKey, weapon.m_Price, SceneManager.ActiveScene.BuildIndex));
            Moment?.Invoke("bought");
        }
        if (Tappable(FindButton(shop.SceneObject, "shop_back")) is { } backAt)
            foreach (var frame in Tap(backAt)) yield return frame;
        foreach (var frame in Seconds(0.6f)) yield return frame;
        // The finish panel's buttons lie under the shop: a shop that stayed would leave them out of reach.
        if (shop.GetComponent<Page>() is { Manager: { } manager } page && ReferenceEquals(manager.CurrentPage, page))
            Log.Error("[LevelBot] ClaimAndShop => BACK did not close the shop");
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
