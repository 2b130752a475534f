using System.Runtime.CompilerServices;
using Engine.Rendering;

namespace Stickshot.App.Rendering;

/// <summary>What of the shadow map a frame must draw again.</summary>
internal readonly record struct ShadowWork(bool Redraw, bool ThroughStaticLayer, bool RedrawStaticLayer)
{
    public static readonly ShadowWork Keep = new(false, false, false);
}

/// <summary>
/// Decides, frame by frame, whether the shadow map drawn last frame is still right, and if not how to draw it: the
/// static batches' depth is kept in a layer of its own while the light's box stands still (a copy of it, then the
/// moving casters on top); while the box travels with the camera that layer would be redrawn every frame anyway, so
/// everything goes straight into the map.
/// </summary>
internal sealed class ShadowRedraw
{
    bool _valid, _staticLayerValid;
    int _staticVersion, _stillFrames;
    long _movingSignature;

    /// <param name="boxMoved">The light's box moved (or turned) since last frame.</param>
    /// <param name="staticVersion">The static batches' version (<see cref="StaticBatches.Version"/>).</param>
    /// <param name="movingSignature">What <see cref="MovingCastersSignature"/> gives for this frame.</param>
    /// <param name="hasStaticLayer">Whether a separate depth layer for the static casters exists.</param>
    public ShadowWork Next(bool boxMoved, int staticVersion, long movingSignature, bool hasStaticLayer)
    {
        _stillFrames = boxMoved ? 0 : _stillFrames + 1;
        bool staticChanged = boxMoved || staticVersion != _staticVersion || !_valid;
        if (!staticChanged && movingSignature == _movingSignature) return ShadowWork.Keep;
        _movingSignature = movingSignature;
        _staticVersion = staticVersion;
        _valid = true;
        if (!hasStaticLayer || _stillFrames == 0)
        {
            _staticLayerValid = false;
            return new ShadowWork(true, false, false);
        }
        bool redrawLayer = staticChanged || !_staticLayerValid;
        _staticLayerValid = true;
        return new ShadowWork(true, true, redrawLayer);
    }

    /// <summary>True for an opaque mesh renderer that casts a shadow and is not part of a static batch.</summary>
    public static bool IsMovingCaster(Renderer r, out MeshRenderer mr, out Mesh mesh)
    {
        mr = null!;
        mesh = null!;
        if (r is not MeshRenderer m || !m.CastShadows || m.IsStaticBatched) return false;
        var mm = m.Mesh;
        if (mm == null || mm.VertexCount == 0 || !IsOpaque(m)) return false;
        mr = m;
        mesh = mm;
        return true;
    }

    public static bool IsOpaque(Renderer r)
    {
        var slots = r.MaterialSlots;
        return slots.Count == 0 || slots[0] == null || slots[0]!.Shader != ShaderKind.Transparent;
    }

    /// <summary>Which moving casters are in the light's box, where, and with which mesh: equal from one frame to the
    /// next only if none of them moved, changed, came or went.</summary>
    public static long MovingCastersSignature(RegisteredList<Renderer> renderers, in Frustum lightVolume)
    {
        long hash = 17;
        for (int i = 0; i < renderers.Count; i++)
        {
            if (!IsMovingCaster(renderers[i], out var mr, out var mesh)) continue;
            var (centre, radius) = Frustum.BoundingSphere(mesh.Bounds, mr.Transform.LocalToWorld);
            if (!lightVolume.MayContainSphere(centre, radius)) continue;
            hash = hash * 1_000_003 + RuntimeHelpers.GetHashCode(mr);
            hash = hash * 31 + mr.Transform.Version;
            hash = hash * 1_000_003 + RuntimeHelpers.GetHashCode(mesh);
            hash = hash * 31 + mesh.Version;
        }
        return hash;
    }
}
