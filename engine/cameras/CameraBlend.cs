namespace Engine.Cameras;

/// <summary>How the brain goes from one live camera to the next.</summary>
public enum BlendStyle
{
    Cut,
    EaseInOut,
    EaseIn,
    EaseOut,
    HardIn,
    HardOut,
    Linear,
}

/// <summary>A blend style and its length in seconds; a cut, or a length of 0, shows the new camera at once.</summary>
[Serializable]
public struct BlendDefinition
{
    public BlendStyle style;
    public float time;

    public BlendDefinition(BlendStyle style, float time) { this.style = style; this.time = time; }

    public static BlendDefinition Default => new(BlendStyle.EaseInOut, 2f);

    public readonly bool IsCut => style == BlendStyle.Cut || time <= 0f;

    /// <summary>The weight of the new camera at <paramref name="progress"/> (0..1) of the blend.</summary>
    public readonly float Weight(float progress)
    {
        float t = Math.Clamp(progress, 0f, 1f);
        return style switch
        {
            BlendStyle.Cut => 1f,
            BlendStyle.EaseInOut => t * t * (3f - 2f * t),
            BlendStyle.EaseIn => t * t,
            BlendStyle.EaseOut => 1f - (1f - t) * (1f - t),
            BlendStyle.HardIn => t * t * t,
            BlendStyle.HardOut => 1f - (1f - t) * (1f - t) * (1f - t),
            _ => t,
        };
    }
}
