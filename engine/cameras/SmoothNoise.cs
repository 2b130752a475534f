namespace Engine.Cameras;

/// <summary>One-dimensional gradient noise: smooth, repeatable, in 0..1 with 0.5 at every whole number.</summary>
public static class SmoothNoise
{
    public static float At(float x)
    {
        float floor = MathF.Floor(x);
        int i = (int)floor;
        float f = x - floor;
        float g0 = Gradient(i), g1 = Gradient(i + 1);
        float fade = f * f * f * (f * (f * 6f - 15f) + 10f);
        float n = g0 * f + (g1 * (f - 1f) - g0 * f) * fade; // in -0.5..0.5
        return Math.Clamp(n + 0.5f, 0f, 1f);
    }

    // A gradient in -1..1 per lattice point, from an integer hash.
    static float Gradient(int i)
    {
        uint h = (uint)i * 0x9E3779B1u;
        h ^= h >> 15;
        h *= 0x85EBCA77u;
        h ^= h >> 13;
        return (h & 0xFFFF) / 32767.5f - 1f;
    }
}
