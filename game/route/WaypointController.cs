/*
 * Moves a target object along an ordered list of waypoints by chaining tween callbacks, with no
 * per-frame update. Inititalize puts the target on the current waypoint; OnStartStep then brings
 * it there, ActOn picks the action that waypoint asks for, and OnStepCompleted advances
 * m_CurrentStepIndex and starts the next step. That index ties the methods together: it names the
 * waypoint being acted on until its step completes.
 */
using System.Numerics;
using Engine;
using Engine.Tweening;

/// <summary>
/// A level's route: carries the target object (the player rig) from waypoint to waypoint (its children, in sibling
/// order) by walking, jumping or halting as each waypoint says. A halted route resumes with <see cref="PlayWaypoint()"/>;
/// <see cref="StopMoving"/> freezes the target where it is.
/// </summary>
public class WaypointController : Behaviour
{
    const float ArrivedDistance = 0.1f;
    const float TurnLead = 0.5f;
    const float ShortestTurn = 0.3f;

    [EditorSet] public bool m_StartOnAwake = true;
    [EditorSet] public Transform? m_TargetObject;
    [EditorSet] public Vector3 m_FollowRotationOffset;
    [EditorSet] public float m_TravelTime = 10f;
    [EditorSet] public CallbackList m_OnWaypointComplete = new();
    [EditorSet] public List<SingleWaypoint> m_Waypoints = new();

    public bool isFinished;
    public int m_CurrentStepIndex;

    protected override void Start()
    {
        if (m_StartOnAwake) Inititalize();
    }

    /// <summary>
    /// Children are read only when the list is empty, so a list filled beforehand keeps its order
    /// and types. Placing the target exactly on the start waypoint lets OnStartStep find it arrived
    /// and act at once.
    /// </summary>
    public void Inititalize()
    {
        if (m_Waypoints == null || m_Waypoints.Count == 0) OnChageAnySibling();
        if (m_Waypoints!.Count == 0) return;
        if (EngineObject.IsNone(m_TargetObject))
        {
            Log.ErrorWith(this, "[WaypointController] Inititalize => {0} has no target object.", SceneObject.Path);
            return;
        }
        if (m_CurrentStepIndex >= 0 && m_CurrentStepIndex < m_Waypoints.Count)
        {
            var start = m_Waypoints[m_CurrentStepIndex].Transform;
            m_TargetObject!.Position = start.Position;
            m_TargetObject.Rotation = start.Rotation;
        }
        isFinished = false;
        OnStartStep(m_CurrentStepIndex);
    }

    /// <summary>
    /// After StopMoving the index still names the waypoint the leg began from: frozen between
    /// waypoints 2 and 3, the target returns to 2 and repeats its action. After a Stop the index is
    /// already one further, so the target moves on.
    /// </summary>
    public void PlayWaypoint() => OnStartStep(m_CurrentStepIndex);

    public void PlayWaypoint(int stepIndex) => OnStartStep(stepIndex);

    /// <summary>Kills the target's tweens without completing them: no step completes and the index stays.</summary>
    public void StopMoving()
    {
        if (!EngineObject.IsNone(m_TargetObject)) Tweens.Kill(m_TargetObject);
    }

    public void OnChageAnySibling()
    {
        m_Waypoints ??= new List<SingleWaypoint>();
        m_Waypoints.Clear();
        var children = Transform.Children;
        SingleWaypoint? last = null;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            var waypoint = child.SceneObject.GetComponent<SingleWaypoint>();
            last = i == children.Count - 1 ? waypoint : null;
            if (waypoint != null && child.SceneObject.ActiveSelf) m_Waypoints.Add(waypoint);
        }
        // This overwrites the type set on the last child. When that child is in the list, its step
        // completes through OnStepCompleted, which takes the index to the count and finishes the
        // route.
        if (last != null) last.waypointType = SingleWaypoint.WaypointActionType.Stop;
    }

    /// <summary>Spreads <see cref="m_TravelTime"/> over the segments by their length; a route of no length keeps its timing.</summary>
    public void SetupTimers()
    {
        OnChageAnySibling();
        float total = 0f;
        for (int j = 0; j + 1 < m_Waypoints.Count; j++) total += SegmentLength(j);
        if (total <= 0f) return;
        // Each share goes to the waypoint at the segment's end, where OnStartStep reads it: 10
        // seconds over segments of 2 and 3 units gives waypoint 1 4 seconds and waypoint 2 6
        // seconds.
        for (int j = 0; j + 1 < m_Waypoints.Count; j++)
            m_Waypoints[j + 1].walkDuration = m_TravelTime * (SegmentLength(j) / total);
    }

    float SegmentLength(int j) => Vector3.Distance(m_Waypoints[j].Transform.Position, m_Waypoints[j + 1].Transform.Position);

    bool InRange(int index) => m_Waypoints != null && index >= 0 && index < m_Waypoints.Count;

    bool FinishCheck()
    {
        if (m_CurrentStepIndex < m_Waypoints.Count) return false;
        isFinished = true;
        m_OnWaypointComplete?.Invoke();
        return true;
    }

    void OnStartStep(int stepIndex)
    {
        if (!InRange(stepIndex)) return;
        var waypoint = m_Waypoints[stepIndex];
        if (FinishCheck()) return;
        WalkToTarget(waypoint.Transform.Position, waypoint.walkDuration, waypoint.delayBeforeStart, waypoint.walkEase,
            () => ActOn(stepIndex));
    }

    void ActOn(int stepIndex)
    {
        var waypoint = m_Waypoints[stepIndex];
        switch (waypoint.waypointType)
        {
            // Nothing completes here: the index stays, onCompleteStep is not invoked, and the
            // target rests until another call moves it.
            case SingleWaypoint.WaypointActionType.None: break;
            case SingleWaypoint.WaypointActionType.Walk: WalkOn(stepIndex); break;
            case SingleWaypoint.WaypointActionType.Jump: JumpOn(stepIndex); break;
            case SingleWaypoint.WaypointActionType.Stop: OnStepCompleted(); break;
            default:
                throw new ArgumentOutOfRangeException(nameof(waypoint.waypointType), waypoint.waypointType,
                    $"[WaypointController] {waypoint.SceneObject.Path}: unknown waypoint action.");
        }
    }

    void WalkToTarget(Vector3 position, float duration, float delay, Ease ease, Action onComplete)
    {
        var target = m_TargetObject;
        if (EngineObject.IsNone(target)) return;
        var current = target!.Position;
        // Close enough counts as arrived, and the callback runs synchronously without delay or
        // duration. A step that starts where the previous leg ended therefore passes straight to
        // its action.
        if (Vector3.Distance(current, position) < ArrivedDistance)
        {
            onComplete();
            return;
        }
        target.TweenMove(position, duration).SetDelay(delay).SetEase(ease).OnComplete(onComplete);
        // The turn starts without the delay and ends before the move: a 2-second walk turns in 1.5
        // seconds, a 0.6-second one in the minimum 0.3. Only the move reports completion.
        target.TweenRotate(FacingAngles.Along(current, position, m_FollowRotationOffset),
            MathF.Max(duration - TurnLead, ShortestTurn), RotateMode.Shortest);
    }

    void WalkOn(int i)
    {
        // A final Walk has no next waypoint, so the route finishes here with the index unchanged
        // and onCompleteStep not invoked.
        if (i + 1 >= m_Waypoints.Count)
        {
            isFinished = true;
            m_OnWaypointComplete?.Invoke();
            return;
        }
        var from = m_Waypoints[i];
        WalkToTarget(m_Waypoints[i + 1].Transform.Position, from.walkDuration, from.delayBeforeStart, from.walkEase, OnStepCompleted);
    }

    void JumpOn(int i)
    {
        if (i + 1 >= m_Waypoints.Count) return;
        var next = m_Waypoints[i + 1];
        var target = m_TargetObject;
        if (EngineObject.IsNone(next) || EngineObject.IsNone(target)) return;
        var from = m_Waypoints[i];
        var destination = next!.Transform.Position;
        target!.TweenRotate(FacingAngles.AlongFlat(target!.Position, destination, m_FollowRotationOffset), from.walkDuration, RotateMode.Shortest);
        target.TweenJump(destination, from.jumpForce, 1, from.jumpDuration).SetDelay(from.delayBeforeStart).SetEase(from.walkEase)
            .OnComplete(OnStepCompleted);
    }

    void OnStepCompleted()
    {
        if (!InRange(m_CurrentStepIndex)) return;
        var waypoint = m_Waypoints[m_CurrentStepIndex];
        // Listeners run while the index still names the completed waypoint.
        waypoint.onCompleteStep?.Invoke();
        m_CurrentStepIndex++;
        // The index has already moved on, so PlayWaypoint() resumes towards the next waypoint;
        // after the last one it equals the count and FinishCheck reports the end.
        if (waypoint.waypointType == SingleWaypoint.WaypointActionType.Stop)
        {
            FinishCheck();
            return;
        }
        OnStartStep(m_CurrentStepIndex);
    }
}
