/// <summary>
/// The one source of chance for zombies, body parts and draggers; tests put a seeded or scripted
/// <see cref="System.Random"/> in its place.
/// </summary>
public static class EnemyRandom
{
    public static Random Source { get => s_source ?? Engine.Runtime.CurrentChance; set => s_source = value; }
    static Random? s_source;

    /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/>, the maximum excluded.</summary>
    public static int Range(int min, int max) => Source.Next(min, max);

    /// <summary>A number from 0 to 1.</summary>
    public static float Value() => (float)Source.NextDouble();
}
