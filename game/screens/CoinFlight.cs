using System.Numerics;
using Engine;
using Norv.Framework.PrimaryResourceSystem;
using Norv.Framework.UI.ResourceCollecting;

namespace Stickshot.Screens;

/// <summary>
/// Pays coins through the flying icons: each icon adds what it carries to the coins as it lands, so the coin meter
/// counts up, and the last one saves. Without a collector that can fly them the coins are paid at once. Either way
/// every coin arrives: a flight cut short (a scene change, quitting) lands its remaining coins at once.
/// </summary>
public static class CoinFlight
{
    static readonly Action<IntResource, int, int> s_land = static (coins, _, amount) => coins.SetValue(coins.GetValue() + amount);
    static readonly Action<IntResource, int, int> s_save = static (coins, _, _) => coins.Save();

    /// <summary>Pays <paramref name="amount"/> coins, flying from <paramref name="screenFrom"/> (pixels, origin bottom left).</summary>
    public static void Pay(ResourceCollector? collector, IntResource coins, int amount, Vector2 screenFrom)
    {
        ArgumentNullException.ThrowIfNull(coins);
        if (amount <= 0) return;
        if (collector is { IsAlive: true } && collector.CollectFromScreen(coins, coins.GetValue(), amount, screenFrom, null, s_land, s_save)) return;
        coins.SetValue(coins.GetValue() + amount);
        coins.Save();
    }

    /// <summary>True while some collection's icons are still flying (UI input is blocked meanwhile).</summary>
    public static bool InFlight(ResourceCollector? collector) => collector is { IsAlive: true } && collector.IsCollecting;
}
