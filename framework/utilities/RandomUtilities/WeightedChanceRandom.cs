namespace Norv.Framework.RandomUtilities;

/// <summary>
/// Picks an index with a probability proportional to its chance; chances of 0 or below are never picked, and -1
/// means nothing could be picked. The draw comes from <see cref="Random"/> unless a source is passed in.
/// A start index selects the entries startIndex … startIndex + count − 1 in every overload (count is a number of
/// entries, clamped to what the list holds).
/// </summary>
public static class WeightedChanceRandom
{
    const string MissingChanceMessage = "The get chance delegate is null!";

    // A source put in place of the runtime's chance, kept by the runtime it was set in.
    sealed class Override { public System.Random? Source; }

    /// <summary>
    /// The source of the overloads without one: the running runtime's chance, unless a seeded one was set for
    /// repeatable picks (for this runtime only; null goes back to the runtime's).
    /// </summary>
    public static System.Random Random
    {
        get => Engine.Runtime.CurrentOrNull?.Slot(static _ => new Override()).Source ?? Engine.Runtime.CurrentChance;
        set => Engine.Runtime.Current.Slot(static _ => new Override()).Source = value;
    }

    public static int GetRandomIndex(IReadOnlyList<float> chances) => GetRandomIndex(chances, 0, chances?.Count ?? 0, Random);
    public static int GetRandomIndex(IReadOnlyList<float> chances, int count) => GetRandomIndex(chances, 0, count, Random);
    public static int GetRandomIndex(IReadOnlyList<float> chances, int startIndex, int count) => GetRandomIndex(chances, startIndex, count, Random);
    public static int GetRandomIndex(IReadOnlyList<float> chances, System.Random random) => GetRandomIndex(chances, 0, chances?.Count ?? 0, random);

    public static int GetRandomIndex(IReadOnlyList<float> chances, int startIndex, int count, System.Random random)
    {
        ArgumentNullException.ThrowIfNull(chances);
        ArgumentNullException.ThrowIfNull(random);
        if (startIndex < 0) throw new ArgumentOutOfRangeException(nameof(startIndex), startIndex, "The start index cannot be negative.");
        int end = (int)Math.Min((long)startIndex + Math.Max(0, count), chances.Count);

        float total = 0f;
        for (int i = startIndex; i < end; i++) if (chances[i] > 0f) total += chances[i];
        float r = Draw(random, total);

        float sum = 0f;
        int last = -1;
        for (int i = startIndex; i < end; i++)
        {
            float chance = chances[i];
            if (!(chance > 0f)) continue;
            sum += chance;
            last = i;
            if (r < sum) return i;
        }
        return last;
    }

    public static int GetRandomIndex(Func<int, float> getChance, int count) => GetRandomIndex(getChance, 0, count, Random);
    public static int GetRandomIndex(Func<int, float> getChance, int startIndex, int count) => GetRandomIndex(getChance, startIndex, count, Random);
    public static int GetRandomIndex(Func<int, float> getChance, int count, System.Random random) => GetRandomIndex(getChance, 0, count, random);

    public static int GetRandomIndex(Func<int, float> getChance, int startIndex, int count, System.Random random)
    {
        if (getChance == null) throw new ArgumentException(MissingChanceMessage, nameof(getChance));
        ArgumentNullException.ThrowIfNull(random);
        int end = startIndex + Math.Max(0, count);

        float total = 0f;
        for (int i = startIndex; i < end; i++)
        {
            float chance = getChance(i);
            if (chance > 0f) total += chance;
        }
        float r = Draw(random, total);

        float sum = 0f;
        int last = -1;
        for (int i = startIndex; i < end; i++)
        {
            float chance = getChance(i);
            if (!(chance > 0f)) continue;
            sum += chance;
            last = i;
            if (r < sum) return i;
        }
        return last;
    }

    /// <summary>A uniform value in [0, total], both ends included; one draw is made also for an empty range.</summary>
    static float Draw(System.Random random, float total)
    {
        const int Steps = int.MaxValue - 1;
        double unit = random.Next(int.MaxValue) / (double)Steps;
        return (float)(unit * total);
    }
}
