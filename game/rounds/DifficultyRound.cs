using Engine;
using Norv.Framework.PrimaryResourceSystem;

/// <summary>
/// The difficulty round kept in the preference store: 1 on the first pass through the levels, one more after each
/// time every level was cleared. Later rounds send faster zombies and tougher bosses.
/// </summary>
public static class DifficultyRound
{
    public const string ResourcePath = "DataAssets/Round";
    const float SpeedStep = 0.12f;
    const float MaxSpeedFactor = 1.6f;
    const float BossHealthStep = 0.25f;

    /// <summary>The stored round counter, or none when the content has no such asset.</summary>
    public static IntResource? Resource => Resources.Load<IntResource>(ResourcePath);

    /// <summary>The round being played, at least 1.</summary>
    public static int Current => Math.Max(1, Resource?.GetValue() ?? 1);

    /// <summary>How much faster zombies walk than in round 1.</summary>
    public static float SpeedFactor => SpeedFactorOf(Current);

    /// <summary>How much more health a boss has than in round 1.</summary>
    public static float BossHealthFactor => 1f + BossHealthStep * (Current - 1);

    public static float SpeedFactorOf(int round) => MathF.Min(MaxSpeedFactor, 1f + SpeedStep * (Math.Max(1, round) - 1));

    /// <summary>Starts the next round and saves it at once: clearing every level is worth keeping.</summary>
    public static int Advance()
    {
        var resource = Resource;
        if (resource == null)
        {
            Log.Error("[DifficultyRound] Advance: no round counter at '{0}'", ResourcePath);
            return 1;
        }
        int next = Current + 1;
        resource.SetValue(next);
        resource.Save();
        return next;
    }

    /// <summary>Back to round 1, saved at once (the bot checks the levels at the difficulty they are built with).</summary>
    public static void StartOver()
    {
        var resource = Resource;
        if (resource == null || resource.GetValue() == 1) return;
        resource.SetValue(1);
        resource.Save();
    }

    /// <summary>"Level 3", or "Level 3 · Round 2" from the second round on.</summary>
    public static string LevelLabel(int level, int round) =>
        round > 1
            ? string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Level {level} · Round {round}")
            : string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Level {level}");
}
