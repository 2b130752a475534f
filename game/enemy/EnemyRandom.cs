/// <summary>
/// The one source of chance for zombies, body parts and draggers; tests put a seeded or scripted
/// <see cref="System.Random"/> in its place.
/// </summary>
public static class EnemyRandom
{
    /// <summary>The running runtime's chance, unless another was set for this runtime (null goes back to the runtime's).</summary>
    public static Random Source
    {
        get => Engine.Runtime.CurrentOrNull?.Slot(static _ => new Override()).Source ?? Engine.Runtime.CurrentChance;
        set => Engine.Runtime.Current.Slot(static _ => new Override()).Source = value;
    }

    // A source put in place of the runtime's chance, kept by the runtime it was set in.
    sealed class Override { public Random? Source; }

    /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/>, the maximum excluded.</summary>
    public static int Range(int min, int max) => Source.Next(min, max);

    /// <summary>A number from 0 to 1.</summary>
    public static float Value() => (float)Source.NextDouble();
}
