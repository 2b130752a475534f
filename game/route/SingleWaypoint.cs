using Engine;
using Engine.Tweening;

/// <summary>One waypoint of a route: where the rig goes (this transform) and what happens when it gets there.</summary>
public class SingleWaypoint : Behaviour
{
    public enum WaypointActionType
    {
        None = 0,
        Walk = 1,
        Jump = 2,
        Stop = 3,
    }

    [EditorSet] public float delayBeforeStart;
    [EditorSet] public WaypointActionType waypointType = WaypointActionType.None;
    [EditorSet] public float walkDuration = 1f;
    [EditorSet] public Ease walkEase = Ease.Linear;
    [EditorSet] public float jumpDuration = 1f;
    [EditorSet] public float jumpForce = 1f;
    [EditorSet] public CallbackList onCompleteStep = new();
}
