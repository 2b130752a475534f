using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// The 3D world's settings and queries. Every query takes a layer mask (bit n = layer n) and whether triggers
/// count; all-hit queries come in an allocating form and a form that fills the caller's array and returns the count.
/// Queries see sleeping bodies and colliders added this frame.
/// </summary>
public static class Physics
{
    /// <summary>
    /// Every bit except bit 2: 1 &lt;&lt; 2 is 4, and ~4 is 0xFFFFFFFB. Rays and sweeps given no
    /// mask therefore pass over layer 2, while the overlap queries default to AllLayers and do
    /// report it.
    /// </summary>
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;
    public const int IgnoreRaycastLayer = 1 << 2;
    public const int AllLayers = ~0;

    /// <summary>Whether queries asked with <see cref="QueryTriggerInteraction.UseGlobal"/> report triggers.</summary>
    public static bool QueriesHitTriggers { get => Settings.QueriesHitTriggers; set => Settings.QueriesHitTriggers = value; }

    public static PhysicsSettings Settings => PhysicsWorld.Current.Settings;
    /// <summary>Whether the last physics step ran on the worker threads (see <see cref="PhysicsSettings.MultithreadedFromAwakeBodies"/>).</summary>
    public static bool SteppedOnWorkerThreads => PhysicsWorld.Current.SteppedOnWorkers;
    public static Vector3 Gravity { get => Settings.Gravity; set => Settings.Gravity = value; }

    /// <summary>
    /// The flag is inverted because the matrix stores which layers do collide. Throws when a layer
    /// is outside 0..31 or when no runtime is running.
    /// </summary>
    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) => PhysicsLayers.SetCollision(layerA, layerB, !ignore);
    /// <summary>
    /// Reading does no range check: each number is cut to its low five bits, so 33 reads as layer
    /// 1. It also works with no runtime running.
    /// </summary>
    public static bool GetIgnoreLayerCollision(int layerA, int layerB) => !PhysicsLayers.GetCollision(layerA, layerB);

    /// <summary>Builds whatever was added or changed since the last step, so queries and bodies are current.</summary>
    public static void SyncTransforms() => PhysicsWorld.Current.SyncIfIdle();

    // ---- rays -------------------------------------------------------------------------------------------

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Raycast(origin, direction, out _, maxDistance, layerMask, triggers);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        // With collectAll off the tree keeps the nearest hit itself, so at most one hit is stored
        // and nothing needs sorting.
        var q = PhysicsQuery.Begin(layerMask, triggers, collectAll: false);
        q.CastRay(origin, direction, maxDistance);
        return q.TakeNearest(out hit);
    }

    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var q = PhysicsQuery.Begin(layerMask, triggers, collectAll: true);
        q.CastRay(origin, direction, maxDistance);
        // Sorted nearest first; the array is empty when nothing was hit.
        return q.TakeAll();
    }

    public static int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var q = PhysicsQuery.Begin(layerMask, triggers, collectAll: true);
        q.CastRay(origin, direction, maxDistance);
        // Hits are sorted before they are copied, so a short array gets the nearest ones: five
        // hits with room for three returns 3. Entries past the returned count keep their old
        // contents.
        return q.TakeInto(results);
    }

    // ---- sphere sweeps ---------------------------------------------------------------------------------------

    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var q = PhysicsQuery.Begin(layerMask, triggers, collectAll: false);
        // A radius or distance that is not above zero, or a direction of almost no length, casts
        // nothing, and the call then returns false.
        q.SweepSphere(origin, radius, direction, maxDistance);
        return q.TakeNearest(out hit);
    }

    /// <summary>Every collider the sphere meets along the way, nearest first (those it starts inside at distance 0).</summary>
    public static RaycastHit[] SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var q = PhysicsQuery.Begin(layerMask, triggers, collectAll: true);
        q.SweepSphere(origin, radius, direction, maxDistance);
        return q.TakeAll();
    }

    public static int SphereCastNonAlloc(Vector3 origin, float radius, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var q = PhysicsQuery.Begin(layerMask, triggers, collectAll: true);
        q.SweepSphere(origin, radius, direction, maxDistance);
        return q.TakeInto(results);
    }

    // ---- overlaps --------------------------------------------------------------------------------------------

    /// <summary>Every collider touching or inside the sphere; a collider is listed once.</summary>
    public static Collider[] OverlapSphere(Vector3 centre, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var q = PhysicsQuery.Begin(layerMask, triggers, collectAll: true);
        q.OverlapSphere(centre, radius);
        // Colliders come in the order the tree gave them, not by distance.
        return q.TakeColliders();
    }

    public static int OverlapSphereNonAlloc(Vector3 centre, float radius, Collider[] results, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var q = PhysicsQuery.Begin(layerMask, triggers, collectAll: true);
        q.OverlapSphere(centre, radius);
        // The count stops at the length of results, so a completely filled array can mean that
        // more colliders were found.
        return q.TakeCollidersInto(results);
    }

    public static bool CheckSphere(Vector3 centre, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var q = PhysicsQuery.Begin(layerMask, triggers, collectAll: true);
        q.OverlapSphere(centre, radius);
        // The overlap runs in full and is then reduced to yes or no, without allocating a result
        // array.
        return q.TakeAny();
    }
}
