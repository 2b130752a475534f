/*
 * Tests a wrapper layer, CameraBrain and VirtualCamera, over the engine's camera system, whose
 * types of the same names are aliased here as SystemBrain and SystemCamera. A wrapper camera finds
 * its brain through a shared asset and passes switches to it. The brain turns camera objects on
 * and off and keeps a list of tracked cameras to fall back on. The engine then picks the live
 * camera on the next frames, so tests call Settle between a switch and a check of Live. Activation
 * events from the three cameras go into one list, which shows their order across cameras.
 */
using Engine;
using Engine.Hosting;
using Engine.Rendering;
using Norv.Framework.GenericEventSystem;
using Norv.Framework.HandyCamera;
using SystemBrain = Engine.Cameras.CameraBrain;
using SystemCamera = Engine.Cameras.VirtualCamera;

namespace Framework.Tests.Camera;

public class CameraBrainTests : IDisposable
{
    readonly HeadlessHost _host = new(frameTime: 0.05f);
    readonly LogRecorder _log = new();
    readonly CameraBrainAsset _brainAsset;
    readonly SystemBrain _systemBrain;
    readonly CameraBrain _brain;
    readonly List<string> _events = new();
    readonly VirtualCamera _base, _a, _b;

    public CameraBrainTests()
    {
        var main = new SceneObject("Main Camera");
        main.AddComponent<Engine.Rendering.Camera>();
        _systemBrain = main.AddComponent<SystemBrain>();
        _brainAsset = Asset.Create<CameraBrainAsset>("Brain");

        var holder = new SceneObject("HandyBrain");
        // The brain must not become active before it has its asset and system brain, since it
        // links itself to the asset for the cameras to find.
        holder.SetActive(false);
        _brain = holder.AddComponent<CameraBrain>();
        _brain.m_BrainAsset = _brainAsset;
        _brain.m_Brain = _systemBrain;
        holder.SetActive(true);

        _base = Camera("Base", active: true);
        _a = Camera("A", active: false);
        _b = Camera("B", active: false);
        // Makes Base the live camera, the starting point for every test. The log is then cleared
        // so that tests see only their own entries.
        Settle();
        _log.Clear();
    }

    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
    }

    /// <summary>A virtual camera of the camera system with its wrapper on the same object.</summary>
    VirtualCamera Camera(string name, bool active)
    {
        var o = new SceneObject(name);
        var system = o.AddComponent<SystemCamera>();
        var wrapper = o.AddComponent<VirtualCamera>();
        wrapper.m_CameraComponent = system;
        wrapper.m_CameraBrain = _brainAsset;
        // These events belong to switches made through the brain. Activating the object directly,
        // as below, adds nothing to the list, so tests start with it empty.
        wrapper.OnActivated.AddListener(() => _events.Add(name + " on"));
        wrapper.OnDeactivated.AddListener(() => _events.Add(name + " off"));
        o.SetActive(active);
        return wrapper;
    }

    // The camera system makes its choice once a frame; each step waits for that.
    void Settle() => _host.RunFrames(2);

    /// <summary>
    /// Null while no virtual camera is active.
    /// </summary>
    SystemCamera? Live => _systemBrain.ActiveVirtualCamera;

    VirtualCameraLink BaseLink()
    {
        var o = new SceneObject("BaseLink");
        o.SetActive(false);
        var link = o.AddComponent<VirtualCameraLink>();
        link.m_VirtualCamera = _base;
        link.m_VirtualCameraAsset = Asset.Create<VirtualCameraAssetLink>("BaseCamera");
        o.SetActive(true);
        return link;
    }

    [Fact]
    public void The_wrapper_reaches_its_brain_through_the_asset()
    {
        Assert.Same(_brain, _brainAsset.LinkedObject);
        // A is inactive at this point, so the lookup does not depend on the camera object being
        // on.
        Assert.Same(_brain, _a.CameraBrain);
        Assert.Same(_base.CameraComponent, Live);
    }

    [Fact]
    public void Bringing_in_the_live_camera_does_nothing_and_does_not_track_it()
    {
        _base.TransitInTracked();
        _base.CutIn();
        Settle();
        Assert.Empty(_events);
        Assert.Empty(_brain.TrackedCameras);
        Assert.True(_base.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Tracked_cameras_fall_back_in_order_then_to_the_base_camera_or_only_switch_off(bool withBase)
    {
        // Without this link there is nothing to fall back on once the tracked list is empty.
        if (withBase) _brain.m_BaseTrackCamera = BaseLink();
        _a.TransitInTracked();
        Settle();
        Assert.Same(_a.CameraComponent, Live);
        Assert.False(_base.SceneObject.ActiveSelf);
        _b.TransitInTracked();
        Settle();
        Assert.Same(_b.CameraComponent, Live);
        // A smooth switch raises "on" for the new camera before "off" for the old one. Base went
        // off without an event; it had become live in set-up, not through the brain.
        Assert.Equal(["A on", "B on", "A off"], _events);

        _events.Clear();
        _b.TransitOut();
        Settle();
        Assert.Same(_a.CameraComponent, Live);
        Assert.Equal(["A on", "B off"], _events);
        // Bringing B out removed its own entry from [A, B] and kept A, which is live again.
        Assert.Equal([_a], _brain.TrackedCameras);

        _events.Clear();
        _a.TransitOut();
        Settle();
        Assert.Empty(_brain.TrackedCameras);
        Assert.False(_a.SceneObject.ActiveSelf);
        // A's object goes off in both cases, but "A off" is raised only when Base takes its place.
        Assert.Equal(withBase ? ["Base on", "A off"] : [], _events);
        Assert.Equal(withBase, _base.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Bringing_out_a_camera_that_is_not_live_only_switches_it_off_and_keeps_it_tracked()
    {
        _a.TransitInTracked();
        Settle();
        _b.TransitIn();
        Settle();
        _events.Clear();

        // B is live, so this call leaves both the live camera and the list as they are. A's entry
        // remains as a place to return to.
        _a.TransitOut();
        Settle();

        Assert.Empty(_events);
        Assert.False(_a.SceneObject.ActiveSelf);
        Assert.Same(_b.CameraComponent, Live);
        Assert.Equal([_a], _brain.TrackedCameras);
    }

    [Fact]
    public void An_untracked_camera_brought_out_returns_to_the_last_tracked_one()
    {
        _a.TransitInTracked();
        Settle();
        _b.TransitIn();
        Settle();
        Assert.Equal([_a], _brain.TrackedCameras);

        // B was never tracked, so the list has no entry of its own to lose; its last entry, A,
        // becomes live and stays listed.
        _b.TransitOut();
        Settle();

        Assert.Same(_a.CameraComponent, Live);
        Assert.Equal([_a], _brain.TrackedCameras);
    }

    [Fact]
    public void Disabled_transitions_ignore_every_switch_but_the_remove_operations_still_work()
    {
        _a.TransitInTracked();
        Settle();
        _brain.DisableCameraTransitions();
        _events.Clear();

        // A tracked switch that is ignored must not leave an entry either: the list is still [A]
        // afterwards.
        _b.CutInTracked();
        _a.TransitOut();
        _a.CutOut();
        Settle();
        Assert.Empty(_events);
        Assert.Same(_a.CameraComponent, Live);
        Assert.Equal([_a], _brain.TrackedCameras);

        // Removing tracks edits only the list and switches no camera, so the disabled state does
        // not block it.
        _a.RemoveAllTracks();
        Assert.Empty(_brain.TrackedCameras);

        _brain.EnableCameraTransitions();
        _b.TransitIn();
        Settle();
        Assert.Same(_b.CameraComponent, Live);
    }

    [Fact]
    public void Remove_last_track_takes_the_latest_entry_and_remove_all_every_entry()
    {
        _a.TransitInTracked();
        Settle();
        _b.TransitInTracked();
        Settle();
        _a.TransitInTracked();
        Settle();
        // The list accepts the same camera twice, as long as it was not live when it was brought
        // in.
        Assert.Equal([_a, _b, _a], _brain.TrackedCameras);

        // Of A's two entries the later one goes, and the earlier one keeps its place before B.
        _a.RemoveLastTrack();
        Assert.Equal([_a, _b], _brain.TrackedCameras);
        // Whatever this call adds for A, only B may be left after RemoveAllTracks.
        _brain.TransitInCameraTracked(_a);
        _a.RemoveAllTracks();
        Assert.Equal([_b], _brain.TrackedCameras);
    }

    [Fact]
    public void A_cut_switches_the_camera_brain_off_around_the_change_and_the_brain_reports_the_cut()
    {
        _a.TransitIn();
        Settle();
        var seen = new List<string>();
        // The listeners record the state at the moment of each event, because the system brain is
        // on again by the time CutIn returns.
        _a.OnDeactivated.AddListener(() => seen.Add($"A off, brain {(_systemBrain.Enabled ? "on" : "off")}"));
        _b.OnActivated.AddListener(() => seen.Add($"B on, brain {(_systemBrain.Enabled ? "on" : "off")}, B {(_b.SceneObject.ActiveSelf ? "active" : "inactive")}"));
        int cuts = 0;
        _brain.OnCameraCut.AddListener(_ => cuts++);

        _b.CutIn();
        Assert.True(_systemBrain.Enabled);
        // A cut runs in the opposite order to a smooth switch: the old camera goes off first, then
        // the new one comes on. B's object is already active when its event is raised.
        Assert.Equal(["A off, brain off", "B on, brain off, B active"], seen);
        // The cut is reported once the engine has run its frames, so the counter is read after
        // this.
        Settle();
        Assert.Same(_b.CameraComponent, Live);
        Assert.Equal(1, cuts);
        Assert.True(_log.Contains("Virtual camera cut, camera: B"));
    }

    [Fact]
    public void Camera_changes_are_logged_and_raised_with_the_new_and_previous_camera()
    {
        var raised = new List<(SystemCamera?, SystemCamera?)>();
        _brain.OnCameraActivated.AddListener((now, previous) => raised.Add((now, previous)));
        _a.TransitIn();
        Settle();

        // The event carries the engine's cameras, not the wrappers, with the new one first. The
        // log lines below name the previous camera first.
        Assert.Equal([(_a.CameraComponent, _base.CameraComponent)], raised);
        var lines = _log.Entries.Select(e => e.Message).Where(m => m.StartsWith("Virtual camera changed", StringComparison.Ordinal)).ToArray();
        Assert.Equal(["Virtual camera changed, previous: Base", "Virtual camera changed, new: A"], lines);
    }

    [Fact]
    public void A_change_from_no_live_camera_logs_a_null_previous_camera()
    {
        // Switching the object off directly goes round the brain, so no other camera takes over
        // and the live camera becomes null.
        _base.SceneObject.SetActive(false);
        Settle();
        // Losing Base may be logged as a change as well; clearing keeps it out of the checks
        // below.
        _log.Clear();

        _a.TransitIn();
        Settle();

        Assert.True(_log.Contains("Virtual camera changed, previous: null"));
        Assert.True(_log.Contains("Virtual camera changed, new: A"));
    }

    [Fact]
    public void A_wrong_camera_component_or_base_track_object_is_an_invalid_cast()
    {
        // The field accepts a Transform and the assignment passes; the cast, and so the exception,
        // comes only when the property is read.
        _a.m_CameraComponent = _a.Transform;
        Assert.Throws<InvalidCastException>(() => _a.CameraComponent);

        _brain.m_BaseTrackCamera = new SceneObject("NotALink");
        Assert.Throws<InvalidCastException>(() => _brain.BaseTrackCamera);
    }

    [Fact]
    public void A_missing_camera_is_no_error()
    {
        _brain.TransitInCamera(null);
        _brain.CutOutCamera(null);
        _brain.RemoveCameraAllTracks(null);
        Settle();
        // Null cameras are ignored by smooth, cut and remove operations alike: Base stays live and
        // no error is logged.
        Assert.Same(_base.CameraComponent, Live);
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void Events_and_actions_are_offered_in_their_stored_order()
    {
        var events = new List<BaseEvent>();
        // The list is passed in and filled by the brain, so the order of its additions is what
        // gets compared.
        _brain.AddEvents(new EventList(events));
        Assert.Equal([_brain.OnCameraActivated, _brain.OnCameraCut], events);

        var actions = new List<BaseAction>();
        _brain.AddActions(new ActionList(actions));
        Assert.Equal(
            ["TransitInCamera", "TransitInCameraTracked", "TransitOutCamera", "CutInCamera", "CutInCameraTracked", "CutOutCamera",
             "RemoveCameraLastTrack", "RemoveCameraAllTracks", "EnableCameraTransitions", "DisableCameraTransitions"],
            actions.Select(a => a.ActionName));
        // The first eight actions take one camera as their argument; the last two, which enable
        // and disable transitions, take none.
        Assert.All(actions.Take(8), a => Assert.Equal([typeof(VirtualCamera)], a.ArgTypes));
        Assert.All(actions.Skip(8), a => Assert.Empty(a.ArgTypes));

        // The wrapper's actions call the brain operations of the same meaning, in the same order.
        var wrapperActions = new List<BaseAction>();
        _a.AddActions(new ActionList(wrapperActions));
        Assert.Equal(
            ["TransitIn", "TransitInTracked", "TransitOut", "CutIn", "CutInTracked", "CutOut", "RemoveLastTrack", "RemoveAllTracks"],
            wrapperActions.Select(a => a.ActionName));
        ((CustomAction)wrapperActions[4]).Action!();
        // Index 4 is CutInTracked. The entry is there without a Settle, so tracking happens within
        // the call; index 7, RemoveAllTracks, then empties the list.
        Assert.Equal([_a], _brain.TrackedCameras);
        ((CustomAction)wrapperActions[7]).Action!();
        Assert.Empty(_brain.TrackedCameras);
    }

    [Fact]
    public void Destroying_the_brain_unlinks_it_and_tells_its_destroy_callbacks()
    {
        IMultipleEventHandler? told = null;
        _brain.AddOnDestroy(h => told = h);
        EngineObject.Destroy(_brain.SceneObject);
        // Destruction is carried out by the frame, so the callback and the cleared link are
        // checked after it.
        _host.Step();
        // The callback receives the brain itself, which lets a holder tell which handler has gone.
        Assert.Same(_brain, told);
        Assert.Null(_brainAsset.LinkedObject);
    }
}
