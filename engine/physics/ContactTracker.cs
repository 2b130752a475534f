using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// Turns Jitter2's per-shape contacts and the trigger overlaps noted by the pair filter into entry and exit
/// moments, once per pair of colliders. Jitter2 reports during its step; moments are delivered after it, so
/// components may add and destroy anything. A pair whose collider is removed ends silently: no exit moment.
/// A sleeping body drops out of Jitter2's pair lists, so for triggers "not seen this step" is only an exit when
/// the moving side is awake.
/// </summary>
internal sealed class ContactTracker
{
    struct Pending
    {
        public Collider A, B;
        public int GenerationA, GenerationB;
        public ulong Key1, Key2;
        public bool Begin;
        public Vector3 VelocityA, VelocityB;
    }

    sealed class Pair
    {
        public Collider A = null!, B = null!;
        public int Arbiters;
        public int SeenStep;
    }

    // Sized for a ragdoll-heavy scene (a few hundred limbs on the floor at once), so that the first bodies to fall
    // do not grow them while the level plays.
    const int TypicalPairs = 256;

    readonly PhysicsWorld _world;
    readonly List<Pending> _pending = new(TypicalPairs);
    readonly Dictionary<long, Pair> _collisions = new(TypicalPairs);
    readonly Dictionary<long, Pair> _triggers = new();
    readonly List<(Collider A, Collider B)> _newTriggers = new();
    readonly List<long> _scratchKeys = new();
    readonly List<Pair> _exits = new();
    readonly Stack<Pair> _freePairs = new();
    // Collision records are lent to the moments and taken back after them: limbs touching the floor make no garbage.
    readonly Stack<Collision> _freeRecords = new();
    readonly object _triggerLock = new();
    Arbiter? _lastBegin, _lastEnd;

    public ContactTracker(PhysicsWorld world) => _world = world;

    /// <summary>
    /// Makes room for this many pairs of colliders touching at once, records included, so that a heap of ragdolls
    /// landing adds nothing here; called as bodies join the world.
    /// </summary>
    public void Reserve(int pairs)
    {
        _collisions.EnsureCapacity(pairs);
        _pending.EnsureCapacity(Math.Max(TypicalPairs, pairs / 2));
        for (int records = _collisions.Count + _freePairs.Count; records < pairs; records++) _freePairs.Push(new Pair());
    }

    public int CollisionPairCount => _collisions.Count;
    public int TriggerPairCount => _triggers.Count;

    static long PairKey(Collider a, Collider b)
    {
        int x = a.InstanceId, y = b.InstanceId;
        return x < y ? ((long)x << 32) | (uint)y : ((long)y << 32) | (uint)x;
    }

    // ---- during the step ----------------------------------------------------------------------------------

    // Jitter2 raises the event on both bodies of an arbiter, one after the other: keep the first.
    public void OnBeginCollide(Arbiter arbiter)
    {
        if (ReferenceEquals(arbiter, _lastBegin)) { _lastBegin = null; return; }
        _lastBegin = arbiter;
        Queue(arbiter, begin: true);
    }

    public void OnEndCollide(Arbiter arbiter)
    {
        if (ReferenceEquals(arbiter, _lastEnd)) { _lastEnd = null; return; }
        _lastEnd = arbiter;
        Queue(arbiter, begin: false);
    }

    void Queue(Arbiter arbiter, bool begin)
    {
        if (!_world.Stepping) return;
        ref ContactData data = ref arbiter.Handle.Data;
        var a = ColliderOf(arbiter.Body1, data.Key.Key1, data.Key.Key2);
        var b = ColliderOf(arbiter.Body2, data.Key.Key1, data.Key.Key2);
        if (a == null || b == null) return;
        _pending.Add(new Pending
        {
            A = a, B = b,
            GenerationA = a.Generation, GenerationB = b.Generation,
            Key1 = data.Key.Key1, Key2 = data.Key.Key2,
            Begin = begin,
            VelocityA = arbiter.Body1.Velocity.ToV(),
            VelocityB = arbiter.Body2.Velocity.ToV(),
        });
    }

    // The arbiter names its two shapes by id; find the one carried by this body. A static body carries exactly one
    // collider (a mesh may give it thousands of triangles), so it is named by the body itself.
    static Collider? ColliderOf(Jitter2.Dynamics.RigidBody body, ulong key1, ulong key2)
    {
        if (body.Tag is Collider single) return single;
        var shapes = body.Shapes;
        for (int i = 0; i < shapes.Count; i++)
        {
            var s = shapes[i];
            if ((s.ShapeId == key1 || s.ShapeId == key2) && s is IColliderShape cs) return cs.Collider;
        }
        return null;
    }

    public void NoteTriggerOverlap(Collider a, Collider b)
    {
        long key = PairKey(a, b);
        lock (_triggerLock)
        {
            if (_triggers.TryGetValue(key, out var pair)) pair.SeenStep = _world.StepIndex;
            else _newTriggers.Add((a, b));
        }
    }

    // ---- after the step -----------------------------------------------------------------------------------

    public void Dispatch()
    {
        int step = _world.StepIndex;

        for (int i = 0; i < _newTriggers.Count; i++)
        {
            var (a, b) = _newTriggers[i];
            if (!Live(a) || !Live(b)) continue;
            long key = PairKey(a, b);
            if (_triggers.ContainsKey(key)) continue;
            var pair = NewPair(a, b);
            pair.SeenStep = step;
            _triggers.Add(key, pair);
            SendTrigger(a, b, enter: true);
            if (Live(a) && Live(b)) SendTrigger(b, a, enter: true);
        }
        _newTriggers.Clear();

        _exits.Clear();
        _scratchKeys.Clear();
        foreach (var kv in _triggers)
        {
            var pair = kv.Value;
            if (pair.SeenStep == step) continue;
            if (Resting(pair.A) || Resting(pair.B)) continue;
            _scratchKeys.Add(kv.Key);
            _exits.Add(pair);
        }
        for (int i = 0; i < _scratchKeys.Count; i++) _triggers.Remove(_scratchKeys[i]);
        for (int i = 0; i < _exits.Count; i++)
        {
            var pair = _exits[i];
            if (Live(pair.A) && Live(pair.B)) SendTrigger(pair.A, pair.B, enter: false);
            if (Live(pair.A) && Live(pair.B)) SendTrigger(pair.B, pair.A, enter: false);
            Free(pair);
        }
        _exits.Clear();

        // Moments may queue nothing new here (the world is not stepping), but may remove colliders: checked per entry.
        for (int i = 0; i < _pending.Count; i++)
        {
            var p = _pending[i];
            if (!Live(p.A) || !Live(p.B) || p.A.Generation != p.GenerationA || p.B.Generation != p.GenerationB) continue;
            long key = PairKey(p.A, p.B);
            if (p.Begin)
            {
                if (!_collisions.TryGetValue(key, out var pair))
                {
                    pair = NewPair(p.A, p.B);
                    _collisions.Add(key, pair);
                }
                if (++pair.Arbiters == 1) SendCollisionEnter(p);
            }
            else if (_collisions.TryGetValue(key, out var pair))
            {
                if (--pair.Arbiters > 0) continue;
                _collisions.Remove(key);
                Free(pair);
                SendCollisionExit(p.A, p.B, p.VelocityA, p.VelocityB);
                if (Live(p.A) && Live(p.B)) SendCollisionExit(p.B, p.A, p.VelocityB, p.VelocityA);
            }
        }
        _pending.Clear();
        _lastBegin = _lastEnd = null;
    }

    bool Live(Collider c) => c.IsAlive && c.World == _world && c.Body != null;

    static bool Resting(Collider c)
    {
        var body = c.Body;
        return body != null && body.MotionType != MotionType.Static && !PairFilter.IsGeometry(body) && !body.IsActive;
    }

    Pair NewPair(Collider a, Collider b)
    {
        var pair = _freePairs.Count > 0 ? _freePairs.Pop() : new Pair();
        pair.A = a; pair.B = b; pair.Arbiters = 0; pair.SeenStep = 0;
        return pair;
    }

    void Free(Pair pair)
    {
        pair.A = null!; pair.B = null!;
        _freePairs.Push(pair);
    }

    /// <summary>Forgets every pair of a collider whose shapes leave the world; no exit moments follow.</summary>
    public void DropCollider(Collider c)
    {
        Drop(_collisions, c);
        lock (_triggerLock) Drop(_triggers, c);
    }

    void Drop(Dictionary<long, Pair> pairs, Collider c)
    {
        if (pairs.Count == 0) return;
        _scratchKeys.Clear();
        foreach (var kv in pairs)
            if (kv.Value.A == c || kv.Value.B == c) _scratchKeys.Add(kv.Key);
        for (int i = 0; i < _scratchKeys.Count; i++)
        {
            if (pairs.Remove(_scratchKeys[i], out var pair)) Free(pair);
        }
        _scratchKeys.Clear();
    }

    // ---- delivering moments ---------------------------------------------------------------------------------

    // Both records are read from the arbiter before either side's moments run, as those may remove a body.
    void SendCollisionEnter(in Pending p)
    {
        bool toA = CollisionListeners.Any(p.A, enter: true), toB = CollisionListeners.Any(p.B, enter: true);
        if (!toA && !toB) return;
        _world.Jitter.GetArbiter(p.Key1, p.Key2, out var arbiter);
        var forA = toA ? Fill(Rent(), p.A, p.B, p.VelocityA, p.VelocityB, arbiter) : null;
        var forB = toB ? Fill(Rent(), p.B, p.A, p.VelocityB, p.VelocityA, arbiter) : null;
        if (forA != null) SendCollision(p.A, forA, enter: true);
        if (forB != null && Live(p.A) && Live(p.B)) SendCollision(p.B, forB, enter: true);
        if (forA != null) GiveBack(forA);
        if (forB != null) GiveBack(forB);
    }

    void SendCollisionExit(Collider self, Collider other, Vector3 selfVelocity, Vector3 otherVelocity)
    {
        if (!CollisionListeners.Any(self, enter: false)) return;
        var collision = Fill(Rent(), self, other, selfVelocity, otherVelocity, null);
        SendCollision(self, collision, enter: false);
        GiveBack(collision);
    }

    Collision Rent() => _freeRecords.Count > 0 ? _freeRecords.Pop() : new Collision(4);

    void GiveBack(Collision collision)
    {
        collision.Reset();
        _freeRecords.Push(collision);
    }

    // Normals point from the other collider towards this one; Jitter2's normal pushes its second body.
    static Collision Fill(Collision collision, Collider self, Collider other, Vector3 selfVelocity, Vector3 otherVelocity, Arbiter? arbiter)
    {
        collision.Collider = other;
        collision.Rigidbody = other.Owner;
        collision.RelativeVelocity = otherVelocity - selfVelocity;
        if (arbiter == null) return collision;
        ref ContactData data = ref arbiter.Handle.Data;
        bool selfIsSecond = arbiter.Body2 == self.Body;
        var p1 = arbiter.Body1.Position;
        var p2 = arbiter.Body2.Position;
        AddContact(collision, ref data.Contact0, data.UsageMask & ContactData.MaskContact0, p1, p2, selfIsSecond);
        AddContact(collision, ref data.Contact1, data.UsageMask & ContactData.MaskContact1, p1, p2, selfIsSecond);
        AddContact(collision, ref data.Contact2, data.UsageMask & ContactData.MaskContact2, p1, p2, selfIsSecond);
        AddContact(collision, ref data.Contact3, data.UsageMask & ContactData.MaskContact3, p1, p2, selfIsSecond);
        return collision;
    }

    static void AddContact(Collision collision, ref ContactData.Contact c, uint used, JVector body1, JVector body2, bool selfIsSecond)
    {
        if (used == 0) return;
        var onFirst = (body1 + c.RelativePosition1).ToV();
        var onSecond = (body2 + c.RelativePosition2).ToV();
        var normal = c.Normal.ToV();
        float separation = Vector3.Dot(onSecond - onFirst, normal);
        collision.Contacts.Add(new ContactPoint(onFirst, selfIsSecond ? normal : -normal, separation));
    }

    void SendCollision(Collider self, Collision collision, bool enter)
    {
        var so = self.SceneObject;
        Deliver(so, collision, null, enter);
        var owner = self.Owner;
        if (owner != null && owner.SceneObject != so && owner.IsAlive) Deliver(owner.SceneObject, collision, null, enter);
    }

    void SendTrigger(Collider self, Collider other, bool enter) => Deliver(self.SceneObject, null, other, enter);

    static void Deliver(SceneObject so, Collision? collision, Collider? trigger, bool enter)
    {
        if (!so.IsAlive) return;
        var components = so.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsAlive || c is Transform) continue;
            try
            {
                if (collision != null)
                {
                    if (enter) c.OnCollisionEnter(collision); else c.OnCollisionExit(collision);
                }
                else if (enter) c.OnTriggerEnter(trigger!);
                else c.OnTriggerExit(trigger!);
            }
            catch (Exception e)
            {
                string moment = collision != null ? (enter ? "OnCollisionEnter" : "OnCollisionExit") : (enter ? "OnTriggerEnter" : "OnTriggerExit");
                Log.ErrorWith(c, "{0} of {1} failed: {2}", moment, c, e);
            }
        }
    }
}
