using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;

/// <summary>
/// Where one tap aims: the first thing the ray through the tapped pixel meets on the layers a projectile can hit,
/// or a point at a fixed depth along the ray when it meets nothing. A hit keeps the thing it met and the point on
/// it, so a shot that fires after the gun's turn still flies at the same spot of a zombie that has walked on.
/// </summary>
public struct ShotAim
{
    /// <summary>How far past the surface the aim goes, so a projectile arriving at a slant still meets it.</summary>
    public const float IntoSurface = 0.05f;
    const float MaxDistance = 1000f;

    public Vector3 Point;
    public Transform? Target;
    public Vector3 LocalPoint;

    /// <summary>The aim point now: on the target where it stands now, or where the tap aimed when it is gone.</summary>
    public readonly Vector3 CurrentPoint => Target is { IsAlive: true } t ? t.TransformPoint(LocalPoint) : Point;

    /// <summary>
    /// The aim of a tap at <paramref name="screen"/> (pixels): colliders under <paramref name="ignoreRoot"/> (the
    /// shooter's own rig) and triggers are passed through. <paramref name="buffer"/> takes the ray's hits.
    /// </summary>
    public static ShotAim Through(Camera camera, Vector2 screen, float fixedDepth, int layers, Transform? ignoreRoot, RaycastHit[] buffer)
    {
        var ray = camera.ScreenPointToRay(screen);
        int count = Physics.RaycastNonAlloc(ray.Origin, ray.Direction, buffer, MaxDistance, layers, QueryTriggerInteraction.Ignore);
        int best = -1;
        for (int i = 0; i < count; i++)
        {
            var c = buffer[i].Collider;
            if (EngineObject.IsNone(c) || IsUnder(c.Transform, ignoreRoot)) continue;
            if (best < 0 || buffer[i].Distance < buffer[best].Distance) best = i;
        }
        if (best < 0)
        {
            System.Array.Clear(buffer, 0, count);
            return new ShotAim { Point = camera.ScreenToWorldPoint(new Vector3(screen, fixedDepth)) };
        }
        var target = buffer[best].Collider.Transform;
        var point = buffer[best].Point + Vector3.Normalize(ray.Direction) * IntoSurface;
        System.Array.Clear(buffer, 0, count);
        return new ShotAim { Point = point, Target = target, LocalPoint = target.InverseTransformPoint(point) };
    }

    static bool IsUnder(Transform t, Transform? root)
    {
        if (root == null) return false;
        for (var x = t; x != null; x = x.Parent)
            if (ReferenceEquals(x, root)) return true;
        return false;
    }
}
