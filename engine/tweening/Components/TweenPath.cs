/*
 * Builds a tween along the designer's waypoints when the base class calls Build, in world or
 * parent space by m_IsLocal. An empty list is logged and yields an inactive tween, which the base
 * does not store.
 */
using System.Numerics;

namespace Engine.Tweening;

/// <summary>A path tween set up by a designer: this object moves through the waypoints (world, or local to its parent).</summary>
public sealed class TweenPath : TweenComponent
{
    [EditorSet] List<Vector3> m_Waypoints = new();
    [EditorSet] PathType m_PathType = PathType.Linear;
    [EditorSet] bool m_IsLocal;

    public List<Vector3> Waypoints => m_Waypoints;
    public PathType PathType { get => m_PathType; set => m_PathType = value; }
    public bool IsLocal { get => m_IsLocal; set => m_IsLocal = value; }

    public override object? TweenTarget => Transform;

    protected override Tween Build()
    {
        if (m_Waypoints.Count == 0)
        {
            Log.ErrorWith(this, "TweenPath on {0}: m_Waypoints is empty, so there is no path to follow.", SceneObject.Path);
            return default;
        }
        // The span looks straight into the list's storage, so no waypoint may be added or removed
        // while the call reads it.
        var points = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(m_Waypoints);
        return m_IsLocal ? Transform.TweenLocalPath(points, m_Duration, m_PathType) : Transform.TweenPath(points, m_Duration, m_PathType);
    }
}
