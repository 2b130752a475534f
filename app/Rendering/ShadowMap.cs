using System.Numerics;
using Engine.Rendering;
using Raylib_cs;

namespace Stickshot.App.Rendering;

/// <summary>
/// A depth texture drawn from the directional light, fitted around the part of the world in front of the main
/// camera. raylib's render textures carry a depth buffer that cannot be sampled, so the framebuffer is built by hand.
/// </summary>
internal sealed class ShadowMap : IDisposable
{
    public readonly int Size;
    public readonly uint Framebuffer;
    public readonly uint DepthTexture;
    public Matrix4x4 LightViewProjection { get; private set; }
    public Matrix4x4 LightView { get; private set; }
    public Matrix4x4 LightProjection { get; private set; }

    public ShadowMap(int size = 2048)
    {
        Size = size;
        Framebuffer = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(Framebuffer);
        DepthTexture = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.FramebufferAttach(Framebuffer, DepthTexture, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        IsComplete = Rlgl.FramebufferComplete(Framebuffer);
        Rlgl.DisableFramebuffer();
        IsFiltered = IsComplete && GlNative.UseDepthComparison(DepthTexture);
    }

    public bool IsComplete { get; }

    /// <summary>Sampled with filtered depth comparison (a shadow sampler); without it the shader compares texels itself.</summary>
    public bool IsFiltered { get; }

    /// <summary>Places the light's box around the first <paramref name="distance"/> metres in front of <paramref name="camera"/>.</summary>
    public void Fit(Camera camera, Vector3 lightDirection, float distance)
    {
        var t = camera.Transform;
        float radius = MathF.Max(1f, distance * 0.5f);
        var centre = t.Position + t.Forward * radius;
        var dir = Vector3.Normalize(lightDirection);
        var up = MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        // Snap the centre to whole texels in light space so that shadow edges do not crawl as the camera moves.
        var view = Matrix4x4.CreateLookAtLeftHanded(Vector3.Zero, dir, up);
        float texel = 2f * radius / Size;
        var c = Vector3.Transform(centre, view);
        c = new Vector3(MathF.Floor(c.X / texel) * texel, MathF.Floor(c.Y / texel) * texel, c.Z);
        Matrix4x4.Invert(view, out var inv);
        centre = Vector3.Transform(c, inv);
        var eye = centre - dir * radius * 3f;
        LightView = Matrix4x4.CreateLookAtLeftHanded(eye, centre, up);
        LightProjection = RaylibConvert.OrthographicLeftHanded(radius, radius, 0.05f, radius * 6f);
        LightViewProjection = LightView * LightProjection;
    }

    public void Dispose()
    {
        // Unloading the framebuffer also deletes its attached depth texture.
        Rlgl.UnloadFramebuffer(Framebuffer);
    }
}
