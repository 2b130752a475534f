using System.Numerics;
using Engine.Rendering;
using Raylib_cs;

namespace Stickshot.App.Rendering;

/// <summary>
/// A depth texture drawn from the directional light, fitted around the part of the world in front of the main
/// camera. raylib's render textures carry a depth buffer that cannot be sampled, so the framebuffers are built by
/// hand. Level geometry that stays put is drawn into a second, kept depth texture, redrawn only when the light's
/// box or the static batches change; each frame that something else moved, the kept depth is copied into the
/// sampled one and only the moving casters are drawn on top.
/// </summary>
internal sealed class ShadowMap : IDisposable
{
    public readonly int Size;
    public readonly uint Framebuffer;
    public readonly uint DepthTexture;
    readonly uint _staticFramebuffer, _staticDepth;
    public Matrix4x4 LightViewProjection { get; private set; }
    public Matrix4x4 LightView { get; private set; }
    public Matrix4x4 LightProjection { get; private set; }

    public ShadowMap(int size)
    {
        Size = size;
        (Framebuffer, DepthTexture, IsComplete) = DepthTarget(size);
        IsFiltered = IsComplete && GlNative.UseDepthComparison(DepthTexture);
        if (IsComplete && GlNative.CanCopyDepth)
        {
            var (fb, depth, complete) = DepthTarget(size);
            _staticFramebuffer = fb;
            _staticDepth = depth;
            HasStaticLayer = complete;
            if (!complete) Rlgl.UnloadFramebuffer(fb);
        }
    }

    static (uint Framebuffer, uint Depth, bool Complete) DepthTarget(int size)
    {
        uint fb = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(fb);
        uint depth = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.FramebufferAttach(fb, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(fb);
        Rlgl.DisableFramebuffer();
        return (fb, depth, complete);
    }

    public bool IsComplete { get; }

    /// <summary>Sampled with filtered depth comparison (a shadow sampler); without it the shader compares texels itself.</summary>
    public bool IsFiltered { get; }

    /// <summary>Whether the static casters can be kept in a depth texture of their own.</summary>
    public bool HasStaticLayer { get; }

    /// <summary>The kept depth of the static casters.</summary>
    public uint StaticFramebuffer => _staticFramebuffer;

    /// <summary>
    /// Places the light's box around the first <paramref name="distance"/> metres in front of <paramref name="camera"/>.
    /// The box's centre moves in steps of a tenth of its size (the box is grown by as much, so the view stays covered),
    /// so that it holds still while the camera turns a little or creeps, and the kept depth stays usable.
    /// </summary>
    /// <returns>True when the box moved since the last call.</returns>
    public bool Fit(Camera camera, Vector3 lightDirection, float distance)
    {
        var t = camera.Transform;
        float reach = MathF.Max(1f, distance * 0.5f);
        float step = reach * 0.2f;
        float radius = reach + step;
        var centre = t.Position + t.Forward * reach;
        var dir = Vector3.Normalize(lightDirection);
        var up = MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        // Snap the centre to whole steps (a whole number of texels) in light space, so that shadow edges do not
        // crawl as the camera moves and the box stays put between steps.
        var view = Matrix4x4.CreateLookAtLeftHanded(Vector3.Zero, dir, up);
        float texel = 2f * radius / Size;
        float snap = MathF.Max(texel, MathF.Round(step / texel) * texel);
        var c = Vector3.Transform(centre, view);
        c = new Vector3(MathF.Round(c.X / snap) * snap, MathF.Round(c.Y / snap) * snap, MathF.Round(c.Z / snap) * snap);
        Matrix4x4.Invert(view, out var inv);
        centre = Vector3.Transform(c, inv);
        var eye = centre - dir * radius * 3f;
        var lightView = Matrix4x4.CreateLookAtLeftHanded(eye, centre, up);
        var lightProjection = RaylibConvert.OrthographicLeftHanded(radius, radius, 0.05f, radius * 6f);
        bool moved = lightView != LightView || lightProjection != LightProjection;
        LightView = lightView;
        LightProjection = lightProjection;
        LightViewProjection = lightView * lightProjection;
        return moved;
    }

    /// <summary>The whole map in texels.</summary>
    public TexelRect Whole => new(0, 0, Size, Size);

    /// <summary>Copies the kept static depth into the sampled texture, within <paramref name="region"/>.</summary>
    public void CopyStaticLayer(TexelRect region)
    {
        if (region.IsEmpty) return;
        if (GlNative.CopyTexture(_staticDepth, DepthTexture, region.X0, region.Y0, region.Width, region.Height)) return;
        const uint ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9;
        Rlgl.BindFramebuffer(ReadFramebuffer, _staticFramebuffer);
        Rlgl.BindFramebuffer(DrawFramebuffer, Framebuffer);
        GlNative.CopyDepth(region.X0, region.Y0, region.X1, region.Y1);
        Rlgl.BindFramebuffer(ReadFramebuffer, 0);
        Rlgl.BindFramebuffer(DrawFramebuffer, 0);
    }

    /// <summary>
    /// The texels that a caster inside the sphere at <paramref name="centre"/> may darken in a map of
    /// <paramref name="size"/> texels drawn with <paramref name="lightViewProjection"/> (an orthographic light), with
    /// a texel to spare on each side; clipped to the map.
    /// </summary>
    public static TexelRect TexelsUnder(in Matrix4x4 lightViewProjection, int size, Vector3 centre, float radius)
    {
        var clip = Vector4.Transform(new Vector4(centre, 1f), lightViewProjection);
        // An orthographic projection scales every direction of the light's plane alike: its first column's length.
        float scale = new Vector3(lightViewProjection.M11, lightViewProjection.M21, lightViewProjection.M31).Length();
        float half = size * 0.5f, r = radius * scale * half + 1f;
        float x = (clip.X + 1f) * half, y = (clip.Y + 1f) * half;
        return TexelRect.Clipped((int)MathF.Floor(x - r), (int)MathF.Floor(y - r), (int)MathF.Ceiling(x + r), (int)MathF.Ceiling(y + r), size);
    }

    public void Dispose()
    {
        // Unloading a framebuffer also deletes its attached depth texture.
        Rlgl.UnloadFramebuffer(Framebuffer);
        if (HasStaticLayer) Rlgl.UnloadFramebuffer(_staticFramebuffer);
    }
}

/// <summary>A rectangle of a shadow map's texels, from (X0, Y0) up to but not including (X1, Y1); rows count from the bottom.</summary>
internal readonly record struct TexelRect(int X0, int Y0, int X1, int Y1)
{
    public static readonly TexelRect Empty = new(0, 0, 0, 0);

    public bool IsEmpty => X1 <= X0 || Y1 <= Y0;
    public int Width => X1 - X0;
    public int Height => Y1 - Y0;

    public TexelRect Union(TexelRect other) =>
        IsEmpty ? other : other.IsEmpty ? this : new(Math.Min(X0, other.X0), Math.Min(Y0, other.Y0), Math.Max(X1, other.X1), Math.Max(Y1, other.Y1));

    public static TexelRect Clipped(int x0, int y0, int x1, int y1, int size)
    {
        var r = new TexelRect(Math.Clamp(x0, 0, size), Math.Clamp(y0, 0, size), Math.Clamp(x1, 0, size), Math.Clamp(y1, 0, size));
        return r.IsEmpty ? Empty : r;
    }
}
