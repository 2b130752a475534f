namespace Engine.Audio;

/// <summary>Level conversions of the mixer: -80 dB and below is silence, 0 dB is full level, at most +20 dB.</summary>
public static class Decibels
{
    public const float Silence = -80f;
    public const float Maximum = 20f;

    public static float ToLinear(float db) => db <= Silence ? 0f : MathF.Pow(10f, MathF.Min(db, Maximum) / 20f);

    public static float FromLinear(float gain) => gain <= 1e-4f ? Silence : MathF.Max(Silence, 20f * MathF.Log10(gain));
}
