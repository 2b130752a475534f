namespace Engine.Rendering;

/// <summary>How fog thickens with distance from the camera.</summary>
public enum FogMode
{
    Off = 0,
    /// <summary>From none at the start distance to full at the end distance.</summary>
    Linear = 1,
    /// <summary>1 − e^(−density · distance).</summary>
    Exponential = 2,
    /// <summary>1 − e^(−(density · distance)²).</summary>
    ExponentialSquared = 3,
}

/// <summary>The scene's look as one record: ambient light, fog and the shadow switch.</summary>
public sealed class RenderSettingsState
{
    public Color AmbientLight = new(0.42f, 0.45f, 0.52f);
    public bool Fog;
    public FogMode FogMode = FogMode.Linear;
    public Color FogColor = new(0.62f, 0.70f, 0.80f);
    public float FogStartDistance = 20f;
    public float FogEndDistance = 120f;
    public float FogDensity = 0.02f;
    public bool Shadows = true;
    /// <summary>How far from the camera shadows are drawn, in world units.</summary>
    public float ShadowDistance = 40f;

    /// <summary>The fog actually in use: off unless switched on with a mode.</summary>
    public FogMode EffectiveFogMode => Fog ? FogMode : FogMode.Off;

    /// <summary>How much of a surface at <paramref name="distance"/> is hidden by fog, 0..1.</summary>
    public float FogAmount(float distance)
    {
        switch (EffectiveFogMode)
        {
            case FogMode.Linear:
                float span = FogEndDistance - FogStartDistance;
                if (span <= 1e-6f) return distance >= FogEndDistance ? 1f : 0f;
                return Math.Clamp((distance - FogStartDistance) / span, 0f, 1f);
            case FogMode.Exponential:
                return 1f - MathF.Exp(-FogDensity * distance);
            case FogMode.ExponentialSquared:
                float d = FogDensity * distance;
                return 1f - MathF.Exp(-d * d);
            default:
                return 0f;
        }
    }
}

/// <summary>The running scene's render settings (ambient light, fog, shadows), kept per engine runtime.</summary>
public static class RenderSettings
{
    static RenderSettingsState S => RenderWorld.Current.Settings;

    public static Color AmbientLight { get => S.AmbientLight; set => S.AmbientLight = value; }
    public static bool Fog { get => S.Fog; set => S.Fog = value; }
    public static FogMode FogMode { get => S.FogMode; set => S.FogMode = value; }
    public static Color FogColor { get => S.FogColor; set => S.FogColor = value; }
    public static float FogStartDistance { get => S.FogStartDistance; set => S.FogStartDistance = value; }
    public static float FogEndDistance { get => S.FogEndDistance; set => S.FogEndDistance = value; }
    public static float FogDensity { get => S.FogDensity; set => S.FogDensity = value; }
    public static bool Shadows { get => S.Shadows; set => S.Shadows = value; }
    public static float ShadowDistance { get => S.ShadowDistance; set => S.ShadowDistance = value; }
}
