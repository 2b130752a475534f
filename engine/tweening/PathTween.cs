using System.Numerics;

namespace Engine.Tweening;

/// <summary>
/// A move along waypoints that starts from the target's position. Progress is spread by distance, so the speed
/// along the path is even; each waypoint reached is reported once with its index in the list given.
/// </summary>
internal sealed class PathTween : TweenCore
{
    const int SamplesPerCurvedSegment = 12;

    internal TweenAccess<Vector3> Access;
    internal PathType PathType;
    Vector3[] _waypoints = new Vector3[8];
    int _waypointCount;
    // _nodes[0] is the start position, _nodes[i + 1] is waypoint i.
    Vector3[] _nodes = new Vector3[9];
    float[] _lengths = new float[9]; // distance from the start to each node
    int _nodeCount;
    float _total;
    int _reached = -1;

    internal override string Kind => "path";

    internal void SetWaypoints(ReadOnlySpan<Vector3> waypoints)
    {
        if (_waypoints.Length < waypoints.Length) _waypoints = new Vector3[waypoints.Length];
        waypoints.CopyTo(_waypoints);
        _waypointCount = waypoints.Length;
    }

    protected override void Startup()
    {
        Vector3 current = Access.Get();
        _nodeCount = _waypointCount + 1;
        if (_nodes.Length < _nodeCount) { _nodes = new Vector3[_nodeCount]; _lengths = new float[_nodeCount]; }
        _nodes[0] = current;
        for (int i = 0; i < _waypointCount; i++) _nodes[i + 1] = Relative ? current + _waypoints[i] : _waypoints[i];
        if (IsFrom) Array.Reverse(_nodes, 0, _nodeCount);
        _lengths[0] = 0f;
        for (int i = 1; i < _nodeCount; i++) _lengths[i] = _lengths[i - 1] + SegmentLength(i - 1);
        _total = _lengths[_nodeCount - 1];
        _reached = -1;
    }

    float SegmentLength(int segment)
    {
        if (PathType == PathType.Linear) return Vector3.Distance(_nodes[segment], _nodes[segment + 1]);
        float length = 0f;
        Vector3 last = _nodes[segment];
        for (int s = 1; s <= SamplesPerCurvedSegment; s++)
        {
            Vector3 p = PointInSegment(segment, (float)s / SamplesPerCurvedSegment);
            length += Vector3.Distance(last, p);
            last = p;
        }
        return length;
    }

    Vector3 PointInSegment(int segment, float u)
    {
        Vector3 p1 = _nodes[segment], p2 = _nodes[segment + 1];
        if (PathType == PathType.Linear) return Vector3.Lerp(p1, p2, u);
        Vector3 p0 = segment > 0 ? _nodes[segment - 1] : p1 - (p2 - p1);
        Vector3 p3 = segment + 2 < _nodeCount ? _nodes[segment + 2] : p2 + (p2 - p1);
        float u2 = u * u, u3 = u2 * u;
        return 0.5f * (2f * p1 + (p2 - p0) * u + (2f * p0 - 5f * p1 + 4f * p2 - p3) * u2 + (3f * p1 - p0 - 3f * p2 + p3) * u3);
    }

    /// <summary>Segment that holds <paramref name="distance"/> along the path.</summary>
    int SegmentAt(float distance)
    {
        int seg = 0;
        while (seg < _nodeCount - 2 && _lengths[seg + 1] <= distance) seg++;
        return seg;
    }

    Vector3 PointAtDistance(float distance)
    {
        if (_nodeCount < 2) return _nodes[0];
        distance = Math.Clamp(distance, 0f, _total);
        int seg = SegmentAt(distance);
        float len = _lengths[seg + 1] - _lengths[seg];
        float u = len > 0f ? (distance - _lengths[seg]) / len : 1f;
        return PointInSegment(seg, u);
    }

    float _lastDistance;

    protected override void Apply(float eased, int loop)
    {
        _lastDistance = eased * _total;
        Vector3 p = PointAtDistance(_lastDistance);
        if (Snapping) p = Vector3Math.Snap(p);
        Access.Set(p);
        ReportWaypoint();
    }

    void ReportWaypoint()
    {
        if (WaypointCallback == null || _nodeCount < 2) return;
        // The last node whose distance has been reached, as an index in the caller's list (node i + 1 = waypoint i).
        int node = 0;
        while (node + 1 < _nodeCount && _lengths[node + 1] <= _lastDistance + 1e-5f) node++;
        int waypoint = node - 1;
        if (waypoint == _reached || waypoint < 0) { _reached = waypoint; return; }
        _reached = waypoint;
        var cb = WaypointCallback;
        try { cb(waypoint); }
        catch (Exception e) { ReportCallbackError("waypoint change", e); }
    }

    internal override float PathLength => _total;

    internal override Vector3 PathPoint(float percentage) => PointAtDistance(percentage * _total);

    internal override float TimeOfWaypoint(int index)
    {
        if (!Started) return 0f;
        index = Math.Clamp(index, 0, Math.Max(0, _waypointCount - 1));
        float fraction = _total > 0f ? _lengths[Math.Min(index + 1, _nodeCount - 1)] / _total : 1f;
        return InverseEase(fraction) * Duration;
    }

    // Time (0 to 1) at which the ease reaches the fraction; eases are taken to rise overall, so bisection will do.
    float InverseEase(float fraction)
    {
        if (Ease == Ease.Linear && CustomEase == null) return fraction;
        float lo = 0f, hi = 1f;
        for (int i = 0; i < 24; i++)
        {
            float mid = 0.5f * (lo + hi);
            float v = CustomEase != null && Ease == Ease.Custom ? CustomEase(mid) : Easing.Evaluate(Ease, mid, EaseParameter);
            if (v < fraction) lo = mid; else hi = mid;
        }
        return 0.5f * (lo + hi);
    }

    protected override void Clear()
    {
        Access = default;
        _waypointCount = 0;
        _nodeCount = 0;
        _total = 0f;
    }
}
