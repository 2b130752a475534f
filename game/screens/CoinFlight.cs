using System.Numerics;
using Engine;
using Norv.Framework.PrimaryResourceSystem;
using Norv.Framework.UI.ResourceCollecting;

namespace Stickshot.Screens;

/// <summary>
/// Pays coins through the flying icons: each icon adds what it carries to the coins as it lands, so the coin meter
/// counts up, and saves. Coins won but not yet landed are kept in the store as owed (<see cref="OwedKey"/>), so a
/// program that ends mid-flight, even killed, loses none: the next start pays them (<see cref="PayOwedFromLastRun"/>).
/// Without a collector that can fly them the coins are paid at once; a flight cut short (a scene change, quitting)
/// lands its remaining coins at once.
/// </summary>
public static class CoinFlight
{
    public const string OwedKey = "stickshot.coins_owed";

    static readonly Action<IntResource, int, int> s_land = static (coins, _, amount) => Land(coins, amount);

    /// <summary>Coins won and not yet landed.</summary>
    public static int Owed => Math.Max(0, Preferences.GetInt(OwedKey, 0));

    /// <summary>Records coins as won; they land later through <see cref="Fly"/>.</summary>
    public static void Owe(int amount)
    {
        if (amount > 0) Preferences.SetInt(OwedKey, Owed + amount);
    }

    /// <summary>Wins <paramref name="amount"/> coins and flies them from <paramref name="screenFrom"/> (pixels, origin bottom left).</summary>
    public static void Pay(ResourceCollector? collector, IntResource coins, int amount, Vector2 screenFrom)
    {
        Owe(amount);
        Fly(collector, coins, amount, screenFrom);
    }

    /// <summary>Flies owed coins to the coin meter, or lands them at once when no collector can fly them.</summary>
    public static void Fly(ResourceCollector? collector, IntResource coins, int amount, Vector2 screenFrom)
    {
        ArgumentNullException.ThrowIfNull(coins);
        if (amount <= 0) return;
        if (collector is { IsAlive: true } && collector.CollectFromScreen(coins, coins.GetValue(), amount, screenFrom, null, s_land, null)) return;
        Land(coins, amount);
    }

    static void Land(IntResource coins, int amount)
    {
        coins.SetValue(coins.GetValue() + amount);
        coins.Save();
        Preferences.SetInt(OwedKey, Math.Max(0, Owed - amount));
    }

    /// <summary>Pays the coins that were still owed when the program last ended.</summary>
    public static void PayOwedFromLastRun(IntResource coins)
    {
        int owed = Owed;
        if (!Preferences.HasKey(OwedKey)) return;
        Preferences.DeleteKey(OwedKey);
        if (owed <= 0) return;
        coins.SetValue(coins.GetValue() + owed);
        coins.Save();
        Log.Info("[CoinFlight] {0} coins won just before the program last ended are paid.", owed);
    }
}
