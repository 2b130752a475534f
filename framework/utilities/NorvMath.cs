namespace Norv.Framework;

/// <summary>
/// Cyclic arithmetic. "mod" is the truncating remainder (its sign is the dividend's). A positive result lies in
/// [0, d), a negative one in (-d, 0], with d the magnitude of the divisor.
/// </summary>
public static class NorvMath
{
    // Integers: the remainder is shifted once instead of adding d before a second remainder, which would overflow
    // for divisors above half the type's range.
    // A divisor of 0 has no cycle, and the most negative value has no positive magnitude of its type.
    static int Magnitude(int divisor) => divisor switch
    {
        0 => throw new ArgumentException("The divisor of a cyclic remainder cannot be 0.", nameof(divisor)),
        int.MinValue => throw new ArgumentException($"The divisor of a cyclic remainder cannot be {int.MinValue}: its magnitude does not fit an int.", nameof(divisor)),
        _ => Math.Abs(divisor),
    };

    static long Magnitude(long divisor) => divisor switch
    {
        0 => throw new ArgumentException("The divisor of a cyclic remainder cannot be 0.", nameof(divisor)),
        long.MinValue => throw new ArgumentException($"The divisor of a cyclic remainder cannot be {long.MinValue}: its magnitude does not fit a long.", nameof(divisor)),
        _ => Math.Abs(divisor),
    };

    public static int PositiveMod(int dividend, int divisor)
    {
        int d = Magnitude(divisor);
        int r = dividend % d;
        return r < 0 ? r + d : r;
    }

    public static long PositiveMod(long dividend, long divisor)
    {
        long d = Magnitude(divisor);
        long r = dividend % d;
        return r < 0 ? r + d : r;
    }

    public static int NegativeMod(int dividend, int divisor)
    {
        int d = Magnitude(divisor);
        int r = dividend % d;
        return r > 0 ? r - d : r;
    }

    public static long NegativeMod(long dividend, long divisor)
    {
        long d = Magnitude(divisor);
        long r = dividend % d;
        return r > 0 ? r - d : r;
    }

    // Floats keep the second remainder: a tiny negative remainder plus d can round to d itself, and the
    // second remainder brings that back to 0 so that d stays excluded.
    public static float PositiveMod(float dividend, float divisor)
    {
        float d = MathF.Abs(divisor);
        return (dividend % d + d) % d;
    }

    public static double PositiveMod(double dividend, double divisor)
    {
        double d = Math.Abs(divisor);
        return (dividend % d + d) % d;
    }

    public static float NegativeMod(float dividend, float divisor)
    {
        float d = MathF.Abs(divisor);
        return (dividend % d - d) % d;
    }

    public static double NegativeMod(double dividend, double divisor)
    {
        double d = Math.Abs(divisor);
        return (dividend % d - d) % d;
    }

    /// <summary>Adds and wraps into the unit, keeping the side of zero that <paramref name="number"/> was on.</summary>
    public static int AddCyclic(int number, int addition, int unit) => AddCyclic(number, addition, unit, number >= 0);
    public static long AddCyclic(long number, long addition, long unit) => AddCyclic(number, addition, unit, number >= 0);
    public static float AddCyclic(float number, float addition, float unit) => AddCyclic(number, addition, unit, !(number < 0f));
    public static double AddCyclic(double number, double addition, double unit) => AddCyclic(number, addition, unit, !(number < 0d));

    public static int AddCyclic(int number, int addition, int unit, bool isPositiveResult) =>
        isPositiveResult ? PositiveMod(number + addition, unit) : NegativeMod(number + addition, unit);

    public static long AddCyclic(long number, long addition, long unit, bool isPositiveResult) =>
        isPositiveResult ? PositiveMod(number + addition, unit) : NegativeMod(number + addition, unit);

    public static float AddCyclic(float number, float addition, float unit, bool isPositiveResult) =>
        isPositiveResult ? PositiveMod(number + addition, unit) : NegativeMod(number + addition, unit);

    public static double AddCyclic(double number, double addition, double unit, bool isPositiveResult) =>
        isPositiveResult ? PositiveMod(number + addition, unit) : NegativeMod(number + addition, unit);
}
