namespace Stickshot.App.Rendering;

/// <summary>How the window's 3D view smooths its edges.</summary>
public enum Antialiasing
{
    /// <summary>Four samples a pixel on a hardware GPU; <see cref="Fxaa"/> under software GL, where multisampling
    /// nearly triples the cost of shading a level.</summary>
    Auto,
    /// <summary>Four samples a pixel, resolved into the window.</summary>
    Multisample,
    /// <summary>One sample a pixel; a pass over the finished picture blends across the edges it finds.</summary>
    Fxaa,
    /// <summary>Drawn straight into whatever framebuffer is bound, with no smoothing.</summary>
    Off,
}

internal static class AntialiasingChoice
{
    /// <summary>What <paramref name="asked"/> comes to on this GPU; call with a graphics context current.</summary>
    public static Antialiasing Resolve(Antialiasing asked) =>
        asked != Antialiasing.Auto ? asked : GlNative.IsSoftware ? Antialiasing.Fxaa : Antialiasing.Multisample;

    /// <summary>Reads a command-line value ("auto", "multisample", "fxaa", "off"); null for anything else.</summary>
    public static Antialiasing? Parse(string? text) => text?.Trim().ToLowerInvariant() switch
    {
        "auto" => Antialiasing.Auto,
        "multisample" or "msaa" => Antialiasing.Multisample,
        "fxaa" => Antialiasing.Fxaa,
        "off" or "none" => Antialiasing.Off,
        _ => null,
    };
}
