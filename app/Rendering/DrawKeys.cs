using Engine.Rendering;

namespace Stickshot.App.Rendering;

/// <summary>
/// What an opaque surface is drawn with: its mesh (the stand-in when that is what is drawn), its colour as the GPU
/// gets it, its texture, whether it is lit and whether it takes the shadow lookup. Surfaces with equal keys look the
/// same wherever they are, so one instanced draw can draw them all.
/// </summary>
internal readonly struct SurfaceKey : IEquatable<SurfaceKey>
{
    public readonly Mesh Mesh;
    public readonly Texture2D? Texture;
    /// <summary>The colour in 8-bit RGBA, red in the lowest byte: what the draw sends, so colours that round alike draw alike.</summary>
    public readonly uint Rgba;
    public readonly bool Lit, ReceivesShadows;

    public SurfaceKey(Mesh mesh, Material? material, bool receivesShadows)
    {
        Mesh = mesh;
        Texture = material?.MainTexture;
        var c = RaylibConvert.ToRaylib(material?.Color ?? Engine.Color.White);
        Rgba = c.R | (uint)c.G << 8 | (uint)c.B << 16 | (uint)c.A << 24;
        Lit = material == null || material.Shader != ShaderKind.Unlit;
        ReceivesShadows = Lit && receivesShadows;
    }

    public Raylib_cs.Color Color => new((byte)Rgba, (byte)(Rgba >> 8), (byte)(Rgba >> 16), (byte)(Rgba >> 24));

    public bool Equals(SurfaceKey o) => ReferenceEquals(Mesh, o.Mesh) && ReferenceEquals(Texture, o.Texture) && Rgba == o.Rgba
        && Lit == o.Lit && ReceivesShadows == o.ReceivesShadows;

    public override bool Equals(object? obj) => obj is SurfaceKey k && Equals(k);

    public override int GetHashCode() => HashCode.Combine(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(Mesh), Rgba,
        Texture == null ? 0 : System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(Texture), Lit, ReceivesShadows);
}

/// <summary>What a shadow caster is drawn with: its mesh and whether it casts with the faces turned to the light only.</summary>
internal readonly struct CasterKey : IEquatable<CasterKey>
{
    public readonly Mesh Mesh;
    public readonly bool Closed;

    public CasterKey(Mesh mesh, bool closed) { Mesh = mesh; Closed = closed; }

    public bool Equals(CasterKey o) => ReferenceEquals(Mesh, o.Mesh) && Closed == o.Closed;

    public override bool Equals(object? obj) => obj is CasterKey k && Equals(k);

    public override int GetHashCode() => HashCode.Combine(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(Mesh), Closed);
}
