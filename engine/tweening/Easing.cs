/*
 * Maps a tween's progress in time to progress in value, one formula per Ease member, all through
 * Evaluate. The In and InOut forms of elastic and bounce are mirrored from the private Out
 * helpers, so a change to a helper alters its whole family. Input is not clamped in general:
 * Linear, for one, returns a t outside 0 to 1 as it is.
 */
namespace Engine.Tweening;

/// <summary>Evaluates the easing curves. Pure functions of t; no state, no allocation.</summary>
public static class Easing
{
    /// <summary>Overshoot of the back curves when a tween sets none.</summary>
    public const float DefaultOvershoot = 1.70158f;
    /// <summary>Amplitude of the elastic curves when a tween sets none.</summary>
    public const float DefaultAmplitude = 1f;

    const float HalfPi = MathF.PI / 2f;

    /// <summary>
    /// The curve at <paramref name="t"/>. <paramref name="parameter"/> is the overshoot of the back curves or the
    /// amplitude of the elastic ones; NaN takes the usual value.
    /// </summary>
    public static float Evaluate(Ease ease, float t, float parameter = float.NaN)
    {
        // The range test relies on the three elastic members standing together in the enum. Curves
        // outside the back and elastic families ignore the result.
        float overshoot = float.IsNaN(parameter) ? (ease >= Ease.InElastic && ease <= Ease.InOutElastic ? DefaultAmplitude : DefaultOvershoot) : parameter;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InSine: return 1f - MathF.Cos(t * HalfPi);
            case Ease.OutSine: return MathF.Sin(t * HalfPi);
            case Ease.InOutSine: return -0.5f * (MathF.Cos(MathF.PI * t) - 1f);
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return t * (2f - t);
            // The InOut forms join two halves that meet at 0.5; here t = 0.75 gives 1 - 2 * 0.0625
            // = 0.875.
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t);
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: { float u = 1f - t; return 1f - u * u * u; }
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - 4f * Cube(1f - t);
            case Ease.InQuart: return t * t * t * t;
            case Ease.OutQuart: { float u = 1f - t; return 1f - u * u * u * u; }
            case Ease.InOutQuart: return t < 0.5f ? 8f * t * t * t * t : 1f - 8f * Cube(1f - t) * (1f - t);
            case Ease.InQuint: return t * t * t * t * t;
            case Ease.OutQuint: { float u = 1f - t; return 1f - u * u * u * u * u; }
            case Ease.InOutQuint: return t < 0.5f ? 16f * t * t * t * t * t : 1f - 16f * Cube(1f - t) * (1f - t) * (1f - t);
            // The power alone would give 2^-10, about 0.001, at t = 0, so the guard makes the
            // curve start at exactly 0; OutExpo needs the same at its end.
            case Ease.InExpo: return t <= 0f ? 0f : MathF.Pow(2f, 10f * (t - 1f));
            case Ease.OutExpo: return t >= 1f ? 1f : 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo:
                if (t <= 0f) return 0f;
                if (t >= 1f) return 1f;
                return t < 0.5f ? 0.5f * MathF.Pow(2f, 20f * t - 10f) : 1f - 0.5f * MathF.Pow(2f, -20f * t + 10f);
            // Max keeps the root's argument from going negative when t strays past 1, which would
            // give NaN.
            case Ease.InCirc: return 1f - MathF.Sqrt(MathF.Max(0f, 1f - t * t));
            case Ease.OutCirc: { float u = t - 1f; return MathF.Sqrt(MathF.Max(0f, 1f - u * u)); }
            case Ease.InOutCirc:
                return t < 0.5f
                    ? 0.5f * (1f - MathF.Sqrt(MathF.Max(0f, 1f - 4f * t * t)))
                    : 0.5f * (MathF.Sqrt(MathF.Max(0f, 1f - Square(2f * t - 2f))) + 1f);
            case Ease.InBack: return t * t * ((overshoot + 1f) * t - overshoot);
            case Ease.OutBack: { float u = t - 1f; return u * u * ((overshoot + 1f) * u + overshoot) + 1f; }
            case Ease.InOutBack:
            {
                // Each half is drawn at half height, which would halve the overshoot too. The
                // larger factor makes up for it: with the default, the dip stays near 0.1, as in
                // InBack.
                float s = overshoot * 1.525f;
                return t < 0.5f
                    ? 0.5f * (4f * t * t * ((s + 1f) * 2f * t - s))
                    : 0.5f * (Square(2f * t - 2f) * ((s + 1f) * (2f * t - 2f) + s) + 2f);
            }
            // Out run backwards and upside down: 1 - Out(1 - t) starts at 0 and ends at 1 because
            // Out does.
            case Ease.InElastic: return 1f - OutElastic(1f - t, overshoot);
            case Ease.OutElastic: return OutElastic(t, overshoot);
            case Ease.InOutElastic:
                return t < 0.5f ? 0.5f * (1f - OutElastic(1f - 2f * t, overshoot)) : 0.5f * (1f + OutElastic(2f * t - 1f, overshoot));
            case Ease.InBounce: return 1f - OutBounce(1f - t);
            case Ease.OutBounce: return OutBounce(t);
            // At t = 0.75 the second half takes OutBounce(0.5) = 0.765625 and returns 0.5 *
            // 1.765625, about 0.883.
            case Ease.InOutBounce: return t < 0.5f ? 0.5f * (1f - OutBounce(1f - 2f * t)) : 0.5f * (1f + OutBounce(2f * t - 1f));
            // Custom has no formula here and comes out linear; a caller with its own curve must
            // evaluate that itself, as PathTween.InverseEase does.
            default: return t;
        }
    }

    static float Square(float x) => x * x;
    static float Cube(float x) => x * x * x;

    // The amplitude scales how far the first swing overshoots; below 1 it is taken as 1 so the curve still ends at 1.
    static float OutElastic(float t, float amplitude)
    {
        if (t <= 0f) return 0f;
        // The decaying sine is still slightly off 1 here, so the end is pinned.
        if (t >= 1f) return 1f;
        const float period = 0.3f;
        float a = amplitude < 1f ? 1f : amplitude;
        // This phase shift makes the sine term equal -1 at t = 0, so the curve leaves from 0
        // without a jump. Asin needs 1 / a to be at most 1, or it returns NaN. With a = 1 the
        // shift is 0.075, and t = 0.15 gives about 1.354.
        float s = period / (2f * MathF.PI) * MathF.Asin(1f / a);
        return a * MathF.Pow(2f, -10f * t) * MathF.Sin((t - s) * (2f * MathF.PI) / period) + 1f;
    }

    static float OutBounce(float t)
    {
        // Since n is d squared, the first arc reaches exactly 1 at t = 1 / d. The later arcs shift
        // t to their own centre and add their lowest value, 0.75 for the second, and meet at 1.
        // The tests must stay in rising order, as each assumes the earlier ones failed.
        const float n = 7.5625f, d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}
