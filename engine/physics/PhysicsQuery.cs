/*
 * Carries one physics query from its settings to its results. Begin readies the thread's instance,
 * CastRay, SweepSphere or OverlapSphere fills the hit or collider list, and a Take method reads
 * that list out. During a cast the tree calls back into Accepts to choose shapes and into OnRayHit
 * or OnSweepHit for each hit, and these read the mask, flags, origin and direction held in fields.
 * Those fields must therefore be set before the tree is asked, and results must be taken before
 * the same thread calls Begin again.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// Runs the world queries of <see cref="Physics"/> on Jitter2's tree. One instance per thread is reused, and its
/// filter delegates are made once and read the query's settings from the instance, so queries allocate only results.
/// </summary>
internal sealed class PhysicsQuery
{
    /// <summary>
    /// Each thread gets its own instance, so queries on different threads do not share lists or
    /// settings. It starts as null on every thread, which is why Begin creates it on demand and not
    /// a field initialiser.
    /// </summary>
    [ThreadStatic] static PhysicsQuery? s_instance;

    readonly List<RaycastHit> _hits = new();
    readonly List<IDynamicTreeProxy> _candidates = new();
    readonly List<Collider> _colliders = new();
    readonly DynamicTree.RayCastFilterPre _rayPre;
    readonly DynamicTree.RayCastFilterPost _rayPost;
    readonly DynamicTree.SweepCastFilterPre _sweepPre;
    readonly DynamicTree.SweepCastFilterPost _sweepPost;
    int _mask;
    bool _hitTriggers, _collectAll;
    Vector3 _origin, _direction;
    float _sweepRadius;

    PhysicsQuery()
    {
        _rayPre = Accepts;
        _rayPost = OnRayHit;
        _sweepPre = Accepts;
        _sweepPost = OnSweepHit;
    }

    public static PhysicsQuery Begin(int mask, QueryTriggerInteraction triggers, bool collectAll)
    {
        var q = s_instance ??= new PhysicsQuery();
        q._mask = mask;
        // An explicit Collide wins over the world's setting, and UseGlobal follows it; any other
        // value leaves triggers out.
        q._hitTriggers = triggers == QueryTriggerInteraction.Collide || (triggers == QueryTriggerInteraction.UseGlobal && Physics.QueriesHitTriggers);
        q._collectAll = collectAll;
        q._hits.Clear();
        q._colliders.Clear();
        var world = PhysicsWorld.Current;
        // Both calls come before the tree is searched, so a collider added or changed since the
        // last step can already be found.
        world.PlaceGeometryForQueries();
        world.SyncIfIdle();
        return q;
    }

    /// <summary>
    /// Shared by rays, sweeps and overlaps. The layer is tested as a bit: for layer 2 the bit is 4,
    /// which DefaultRaycastLayers lacks, so the shape is refused before any exact test is made.
    /// </summary>
    bool Accepts(IDynamicTreeProxy proxy)
    {
        if (proxy is not IColliderShape cs) return false;
        var c = cs.Collider;
        if (!c.IsAlive || (c.IsTrigger && !_hitTriggers)) return false;
        return (_mask & (1 << c.SceneObject.Layer)) != 0;
    }

    public void CastRay(Vector3 origin, Vector3 direction, float maxDistance)
    {
        // Written as !(x > 0) so that NaN is refused along with zero and negative distances. A
        // direction shorter than about 1e-6 cannot be normalised reliably; no hit is stored for
        // it.
        if (direction.LengthSquared() < 1e-12f || !(maxDistance > 0f)) return;
        _origin = origin;
        // With unit length, lambda is a distance in world units: direction (0, 0, 5) becomes (0,
        // 0, 1), and a lambda of 3 puts the hit 3 units away.
        _direction = Vector3.Normalize(direction);
        var tree = PhysicsWorld.Current.Jitter.DynamicTree;
        bool found = float.IsPositiveInfinity(maxDistance)
            ? tree.RayCast(_origin.ToJ(), _direction.ToJ(), _rayPre, _rayPost, out var proxy, out var normal, out var lambda)
            : tree.RayCast(_origin.ToJ(), _direction.ToJ(), maxDistance, _rayPre, _rayPost, out proxy, out normal, out lambda);
        // When collecting all, OnRayHit has already stored the hits, so adding one here is left to
        // nearest-hit queries.
        if (found && !_collectAll) AddHit(proxy, _origin + _direction * lambda, normal.ToV(), lambda);
    }

    bool OnRayHit(DynamicTree.RayCastResult result)
    {
        // Returning true lets the tree keep this hit as its nearest so far. When collecting, the
        // hit is stored and then refused with false, so the tree does not shorten the ray and goes
        // on to report those farther away.
        if (!_collectAll) return true;
        AddHit(result.Entity, _origin + _direction * result.Lambda, result.Normal.ToV(), result.Lambda);
        return false;
    }

    public void SweepSphere(Vector3 origin, float radius, Vector3 direction, float maxDistance)
    {
        if (direction.LengthSquared() < 1e-12f || !(radius > 0f) || !(maxDistance > 0f)) return;
        _origin = origin;
        _direction = Vector3.Normalize(direction);
        _sweepRadius = radius;
        var tree = PhysicsWorld.Current.Jitter.DynamicTree;
        var from = _origin.ToJ();
        var dir = _direction.ToJ();
        bool found = float.IsPositiveInfinity(maxDistance)
            ? tree.SweepCastSphere(radius, in from, in dir, _sweepPre, _sweepPost, out var proxy, out var pointA, out var pointB, out var normal, out var lambda)
            : tree.SweepCastSphere(radius, in from, in dir, maxDistance, _sweepPre, _sweepPost, out proxy, out pointA, out pointB, out normal, out lambda);
        // Point B lies on the shape that was met, and the normal is turned round here just as in
        // OnSweepHit.
        if (found && !_collectAll) AddHit(proxy, pointB.ToV(), -normal.ToV(), lambda);
    }

    // Jitter2 reports the sweep normal pointing from the moving sphere into what it met; callers want the surface normal.
    bool OnSweepHit(DynamicTree.SweepCastResult result)
    {
        if (!_collectAll) return true;
        AddHit(result.Entity, result.PointB.ToV(), -result.Normal.ToV(), result.Lambda);
        return false;
    }

    void AddHit(IDynamicTreeProxy? proxy, Vector3 point, Vector3 normal, float distance)
    {
        if (proxy is not IColliderShape cs) return;
        if (normal.LengthSquared() > 1e-12f) normal = Vector3.Normalize(normal);
        // The distance is held at zero or above, so a sweep that starts inside a shape does not
        // report a negative one.
        _hits.Add(new RaycastHit { Collider = cs.Collider, Point = point, Normal = normal, Distance = MathF.Max(0f, distance) });
    }

    public void OverlapSphere(Vector3 centre, float radius)
    {
        // Unlike a sweep, a radius of zero is allowed and acts as a point test; negative and NaN
        // radii find nothing.
        if (!(radius >= 0f)) return;
        var world = PhysicsWorld.Current.Jitter;
        var box = new JBoundingBox((centre - new Vector3(radius)).ToJ(), (centre + new Vector3(radius)).ToJ());
        _candidates.Clear();
        // The tree compares boxes, so this gives candidates only. A shape near a corner of the box
        // can still lie outside the sphere, which the exact test below sorts out.
        world.DynamicTree.Query(_candidates, in box);
        // The tiny minimum gives the narrow phase a sphere with some size even when the radius is
        // zero.
        var sphere = SupportPrimitives.CreateSphere(MathF.Max(radius, 1e-5f));
        var sphereTurn = JQuaternion.Identity;
        var sphereAt = centre.ToJ();
        foreach (var proxy in _candidates)
        {
            if (!Accepts(proxy) || proxy is not RigidBodyShape shape) continue;
            var c = ((IColliderShape)proxy).Collider;
            // A collider can have several shapes in the tree; once one has matched, the others are
            // skipped before the costlier exact test.
            if (_colliders.Contains(c)) continue;
            var body = shape.RigidBody;
            var turn = body.Orientation;
            var at = body.Position;
            if (NarrowPhase.Overlap(in shape, in sphere, in turn, in sphereTurn, in at, in sphereAt)) _colliders.Add(c);
        }
        // Emptied so that the reused instance does not keep shapes alive between queries.
        _candidates.Clear();
    }

    public bool TakeNearest(out RaycastHit hit)
    {
        hit = default;
        if (_hits.Count == 0) return false;
        hit = _hits[0];
        // On equal distances the earlier hit stays, because the comparison is strict.
        for (int i = 1; i < _hits.Count; i++) if (_hits[i].Distance < hit.Distance) hit = _hits[i];
        _hits.Clear();
        return true;
    }

    public RaycastHit[] TakeAll()
    {
        SortHits();
        var result = _hits.ToArray();
        _hits.Clear();
        return result;
    }

    public int TakeInto(RaycastHit[] results)
    {
        // Sorting must come before the cut to the array's length, or nearer hits could be dropped
        // in favour of farther ones.
        SortHits();
        int n = Math.Min(results.Length, _hits.Count);
        for (int i = 0; i < n; i++) results[i] = _hits[i];
        _hits.Clear();
        return n;
    }

    public Collider[] TakeColliders()
    {
        var result = _colliders.ToArray();
        _colliders.Clear();
        return result;
    }

    public bool TakeAny()
    {
        bool any = _colliders.Count > 0;
        _colliders.Clear();
        return any;
    }

    public int TakeCollidersInto(Collider[] results)
    {
        int n = Math.Min(results.Length, _colliders.Count);
        for (int i = 0; i < n; i++) results[i] = _colliders[i];
        return n;
    }

    /// <summary>
    /// Kept in a static field, so sorting allocates no delegate. List.Sort is not stable: hits at
    /// equal distance may come out in either order.
    /// </summary>
    static readonly Comparison<RaycastHit> s_byDistance = static (a, b) => a.Distance.CompareTo(b.Distance);

    void SortHits()
    {
        if (_hits.Count > 1) _hits.Sort(s_byDistance);
    }
}
