/*
 * Turns requests to bring a virtual camera in or out into activation changes on scene objects,
 * from which the engine's camera brain picks the live camera. Public calls funnel into BringIn or
 * BringOut, which check the transition gate and the track list, then reach Switch or
 * SwitchFromBare to do the change. What is live is read from the engine brain each time, while
 * m_ActiveCamera only remembers the wrapper switched on last and may be out of date. In the other
 * direction, the engine brain's notifications, subscribed in Awake and released in OnDestroy, are
 * logged and raised again as this component's events.
 */
using Engine;
using Norv.Framework.ComponentAssetLinking;
using Norv.Framework.GenericEventSystem;
using SystemBrain = Engine.Cameras.CameraBrain;
using SystemCamera = Engine.Cameras.VirtualCamera;

namespace Norv.Framework.HandyCamera;

/// <summary>
/// Decides which virtual camera is live by switching the cameras' scene objects on and off, keeps a track list of
/// cameras to fall back to, logs every camera change and re-raises the virtual-camera brain's notifications. A
/// transit leaves the brain to blend; a cut switches the brain off and on around the change so it starts afresh.
/// </summary>
public class CameraBrain : ComponentLink<CameraBrain>, IMultipleEvent, IMultipleEventHandler
{
    [EditorSet] public CameraBrainAsset? m_BrainAsset;
    [EditorSet] public SystemBrain? m_Brain;
    /// <summary>An <see cref="IObjectLink{T}"/> of <see cref="VirtualCamera"/>: a link component or a link asset.</summary>
    [EditorSet] public EngineObject? m_BaseTrackCamera;

    /// <summary>
    /// Oldest first; the last entry is the first one to fall back to. A camera may appear more than
    /// once, as in A, B, A.
    /// </summary>
    readonly LinkedList<VirtualCamera> m_TrackedCameras = new();
    VirtualCamera? m_ActiveCamera;
    bool m_AllowTransition = true;
    /// <summary>
    /// The brain whose events were subscribed to in Awake. m_Brain can be reassigned later, so
    /// OnDestroy unsubscribes through this reference instead.
    /// </summary>
    SystemBrain? m_SubscribedBrain;

    public readonly CustomEvent<SystemCamera?, SystemCamera?> OnCameraActivated = new();
    public readonly CustomEvent<SystemBrain?> OnCameraCut = new();
    readonly DestroyCallbacks m_OnDestroy = new();

    public SystemBrain? Brain => m_Brain;
    public override CameraBrain? LinkedObject => this;
    protected override AssetLink<CameraBrain>? LinkedAsset => m_BrainAsset;

    public IReadOnlyCollection<VirtualCamera> TrackedCameras => m_TrackedCameras;
    public VirtualCamera? ActiveCamera => m_ActiveCamera;
    public bool AllowTransition => m_AllowTransition;

    /// <summary>The fallback camera; a base-track object that is not a link to a virtual camera is an invalid cast.</summary>
    public VirtualCamera? BaseTrackCamera => EngineObject.IsNone(m_BaseTrackCamera) ? null : ((IObjectLink<VirtualCamera>)m_BaseTrackCamera!).LinkedObject;

    protected override void Awake()
    {
        base.Awake();
        // Without a brain at this point nothing is subscribed, and assigning m_Brain later doesn't
        // add the subscription.
        if (EngineObject.IsNone(m_Brain)) return;
        m_SubscribedBrain = m_Brain;
        m_Brain!.CameraActivated += OnBrainCameraActivated;
        m_Brain.CameraCut += OnBrainCameraCut;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (m_SubscribedBrain != null)
        {
            m_SubscribedBrain.CameraActivated -= OnBrainCameraActivated;
            m_SubscribedBrain.CameraCut -= OnBrainCameraCut;
            m_SubscribedBrain = null;
        }
        m_OnDestroy.Notify(this);
    }

    void OnBrainCameraActivated(SystemCamera? next, SystemCamera? previous)
    {
        Log.Info("Virtual camera changed, previous: {0}", NameOf(previous));
        Log.Info("Virtual camera changed, new: {0}", NameOf(next));
        OnCameraActivated.Invoke(next, previous);
    }

    void OnBrainCameraCut(SystemBrain brain)
    {
        Log.Info("Virtual camera cut, camera: {0}", NameOf(brain.ActiveVirtualCamera));
        OnCameraCut.Invoke(brain);
    }

    static string NameOf(SystemCamera? camera) => EngineObject.IsNone(camera) ? "null" : camera!.SceneObject.Name;

    /// <summary>
    /// Null when there is no brain, which makes IsLive false for whatever camera is asked about.
    /// </summary>
    SystemCamera? LiveCamera => EngineObject.IsNone(m_Brain) ? null : m_Brain!.ActiveVirtualCamera;

    static bool IsMissing(VirtualCamera? camera) => EngineObject.IsNone(camera);

    bool IsLive(VirtualCamera camera)
    {
        var live = LiveCamera;
        return live != null && ReferenceEquals(camera.CameraComponent, live);
    }

    // ---- bring in ---------------------------------------------------------------------------------

    public void TransitInCamera(VirtualCamera? camera) => BringIn(camera, tracked: false, cut: false);
    public void TransitInCameraTracked(VirtualCamera? camera) => BringIn(camera, tracked: true, cut: false);
    public void CutInCamera(VirtualCamera? camera) => BringIn(camera, tracked: false, cut: true);
    public void CutInCameraTracked(VirtualCamera? camera) => BringIn(camera, tracked: true, cut: true);

    void BringIn(VirtualCamera? camera, bool tracked, bool cut)
    {
        // A request made while transitions are disabled is dropped, not kept for later.
        if (!m_AllowTransition || IsMissing(camera)) return;
        // A camera that is already live is left alone, and a tracked request for it adds no entry
        // either.
        if (IsLive(camera!)) return;
        // Only the last entry is compared, so repeating a request doesn't stack the same camera
        // twice in a row, yet it can return after another one.
        if (tracked && (m_TrackedCameras.Count == 0 || !ReferenceEquals(m_TrackedCameras.Last!.Value, camera)))
            m_TrackedCameras.AddLast(camera!);
        SwitchTo(camera!, cut);
    }

    // ---- bring out --------------------------------------------------------------------------------

    public void TransitOutCamera(VirtualCamera? camera) => BringOut(camera, cut: false);
    public void CutOutCamera(VirtualCamera? camera) => BringOut(camera, cut: true);

    /// <summary>
    /// Falls back to the last tracked camera, else to the base camera, else just switches the
    /// object off. With A, B tracked and B live, bringing B out removes it and shows A, which stays
    /// listed; bringing A out then empties the list and shows the base camera.
    /// </summary>
    void BringOut(VirtualCamera? camera, bool cut)
    {
        if (!m_AllowTransition || IsMissing(camera)) return;
        if (IsLive(camera!))
        {
            // The outgoing camera's own entry goes first, otherwise the fallback below would pick
            // the camera being left.
            if (m_TrackedCameras.Count > 0 && ReferenceEquals(m_TrackedCameras.Last!.Value, camera)) m_TrackedCameras.RemoveLast();
            if (m_TrackedCameras.Count > 0)
            {
                Switch(camera, m_TrackedCameras.Last!.Value, cut);
                return;
            }
            if (!EngineObject.IsNone(m_BaseTrackCamera))
            {
                var baseCamera = BaseTrackCamera;
                // The link object can be set while the camera it leads to is missing; the plain
                // switch-off below then applies.
                if (!IsMissing(baseCamera))
                {
                    Switch(camera, baseCamera!, cut);
                    return;
                }
            }
        }
        // Reached for a camera that isn't live, or a live one with no fallback. OnDeactivated is
        // not raised here and m_ActiveCamera keeps its value.
        camera!.CameraSceneObject.SetActive(false);
    }

    // ---- track list -------------------------------------------------------------------------------

    public void RemoveCameraLastTrack(VirtualCamera? camera)
    {
        if (camera is null) return;
        // Searches from the newest entry back and removes one match, leaving older entries of the
        // same camera in place.
        for (var node = m_TrackedCameras.Last; node != null; node = node.Previous)
            if (ReferenceEquals(node.Value, camera)) { m_TrackedCameras.Remove(node); return; }
    }

    public void RemoveCameraAllTracks(VirtualCamera? camera)
    {
        if (camera is null) return;
        var node = m_TrackedCameras.Last;
        while (node != null)
        {
            // Read before the removal, because a removed node loses its neighbours and the walk
            // would stop there.
            var previous = node.Previous;
            if (ReferenceEquals(node.Value, camera)) m_TrackedCameras.Remove(node);
            node = previous;
        }
    }

    public void EnableCameraTransitions() => m_AllowTransition = true;
    /// <summary>
    /// Gates bringing in and out only; the track list can still be edited through the two remove
    /// methods.
    /// </summary>
    public void DisableCameraTransitions() => m_AllowTransition = false;

    // ---- switching --------------------------------------------------------------------------------

    // From the wrapper this brain switched on last when it is still what shows; otherwise from whatever the
    // virtual-camera brain shows, as a bare camera.
    void SwitchTo(VirtualCamera next, bool cut)
    {
        // The remembered wrapper is used only if the brain still shows it, since a camera may have
        // become live by other means.
        if (!IsMissing(m_ActiveCamera) && IsLive(m_ActiveCamera!)) Switch(m_ActiveCamera, next, cut);
        else SwitchFromBare(LiveCamera, next, cut);
    }

    /// <summary>
    /// Both wrappers are known here, so both get their events. m_ActiveCamera is set last: handlers
    /// of OnActivated and OnDeactivated still read the earlier value from ActiveCamera.
    /// </summary>
    void Switch(VirtualCamera? previous, VirtualCamera next, bool cut)
    {
        if (!cut)
        {
            // The next camera goes on before the previous goes off, so the brain is not left
            // without either of them while it blends.
            Activate(next);
            if (!IsMissing(previous)) Deactivate(previous!);
            m_ActiveCamera = next;
            return;
        }
        SetBrainEnabled(false);
        // Switched off first so that Activate really turns the object on again, even if it was
        // already active.
        next.CameraSceneObject.SetActive(false);
        if (!IsMissing(previous)) Deactivate(previous!);
        Activate(next);
        SetBrainEnabled(true);
        m_ActiveCamera = next;
    }

    /// <summary>
    /// Follows the same order as Switch, but the outgoing camera has no known wrapper, so its
    /// object is switched off without an OnDeactivated event. With no live camera, only the next
    /// one is handled.
    /// </summary>
    void SwitchFromBare(SystemCamera? previous, VirtualCamera next, bool cut)
    {
        if (!cut)
        {
            Activate(next);
            if (!EngineObject.IsNone(previous)) previous!.SceneObject.SetActive(false);
            m_ActiveCamera = next;
            return;
        }
        SetBrainEnabled(false);
        next.CameraSceneObject.SetActive(false);
        if (!EngineObject.IsNone(previous)) previous!.SceneObject.SetActive(false);
        Activate(next);
        // Enabled only once the previous camera is off and the next is on, so the brain resumes
        // with the change already complete.
        SetBrainEnabled(true);
        m_ActiveCamera = next;
    }

    static void Activate(VirtualCamera camera)
    {
        camera.CameraSceneObject.SetActive(true);
        camera.OnActivated.Invoke();
    }

    static void Deactivate(VirtualCamera camera)
    {
        camera.CameraSceneObject.SetActive(false);
        camera.OnDeactivated.Invoke();
    }

    void SetBrainEnabled(bool enabled)
    {
        if (!EngineObject.IsNone(m_Brain)) m_Brain!.Enabled = enabled;
    }

    // ---- designer tables --------------------------------------------------------------------------

    public void AddEvents(EventList list)
    {
        list.Add(OnCameraActivated);
        list.Add(OnCameraCut);
    }

    /// <summary>
    /// Gives ten entries, from 0 TransitInCamera to 9 DisableCameraTransitions; the first eight
    /// take the camera as their argument.
    /// </summary>
    public void AddActions(ActionList list)
    {
        list.Add<VirtualCamera?>(TransitInCamera);
        list.Add<VirtualCamera?>(TransitInCameraTracked);
        list.Add<VirtualCamera?>(TransitOutCamera);
        list.Add<VirtualCamera?>(CutInCamera);
        list.Add<VirtualCamera?>(CutInCameraTracked);
        list.Add<VirtualCamera?>(CutOutCamera);
        list.Add<VirtualCamera?>(RemoveCameraLastTrack);
        list.Add<VirtualCamera?>(RemoveCameraAllTracks);
        list.Add(EnableCameraTransitions);
        list.Add(DisableCameraTransitions);
    }

    /// <summary>
    /// The callbacks are notified at the end of OnDestroy, after the brain's events have been
    /// unsubscribed.
    /// </summary>
    public void AddOnDestroy(Action<IMultipleEventHandler>? callback) => m_OnDestroy.Add(callback);
    public void RemoveOnDestroy(Action<IMultipleEventHandler>? callback) => m_OnDestroy.Remove(callback);
}
