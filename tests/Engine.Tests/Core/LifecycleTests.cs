/*
 * Checks when a behaviour's moments run as its scene object is created, switched off and on,
 * copied from a template or destroyed. Tests build objects, mostly through Make, step the headless
 * host by hand and compare the lines in MomentLog with an expected list. That list is static, so
 * the constructor empties it; xunit makes a new instance of the class for every test, which gives
 * a fresh host and an empty log each time. Frame numbers in the expected lines count from 0, the
 * value before the first Step.
 */
using System.Numerics;
using Engine.Hosting;

namespace Engine.Tests.Core;

public class LifecycleTests : IDisposable
{
    readonly HeadlessHost _host = new(frameTime: 0.02f);

    public LifecycleTests() => MomentLog.Lines.Clear();
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The parent is attached before the component is added, so an inactive parent already holds
    /// back Awake and OnEnable. They then run later and carry the tag, as "c:Awake@0" does in the
    /// activation test.
    /// </summary>
    static MomentLog Make(string tag, SceneObject? parent = null)
    {
        var o = new SceneObject(tag);
        if (parent != null) o.Transform.SetParent(parent.Transform);
        var m = o.AddComponent<MomentLog>();
        m.Tag = tag;
        return m;
    }

    [Fact]
    public void Created_in_scene_runs_awake_enable_then_start_before_first_frame_in_frame_order()
    {
        // Awake and OnEnable run inside AddComponent, before any frame, hence their 0. The 0.02 s
        // frame holds one physics step, which puts a FixedUpdate between Start and Update.
        Make("a");
        _host.Step();
        // Tag is set after AddComponent, so Awake/OnEnable carry an empty tag.
        Assert.Equal(new[] { ":Awake@0", ":OnEnable@0", "a:Start@1", "a:FixedUpdate@1", "a:Update@1", "a:LateUpdate@1" }, MomentLog.Lines);
    }

    [Fact]
    public void Deactivate_activate_and_destroy_run_disable_enable_and_destroy_once()
    {
        var m = Make("a");
        _host.Step();
        // Drops the creation moments and frame 1, so the list begins with the deactivation.
        MomentLog.Lines.Clear();
        m.SceneObject.SetActive(false);
        m.SceneObject.SetActive(true);
        _host.Step();
        EngineObject.Destroy(m.SceneObject);
        Assert.True(m.IsAlive); // still there until the end of the frame
        _host.Step();
        Assert.False(m.IsAlive);
        // A behaviour converts to bool: once destroyed it reads as false, although the C#
        // reference is not null.
        Assert.False(m);
        // Cuts "a:Update@2" down to "Update", since order matters here and frame numbers do not.
        var moments = MomentLog.Lines.Select(l => l.Split('@')[0].Split(':')[1]).ToArray();
        // The first group of three frame moments comes from the step after reactivation, the
        // second from the step that carries out Destroy. Start is missing because it ran in frame
        // 1 and does not run again on enabling.
        Assert.Equal(new[] { "OnDisable", "OnEnable", "FixedUpdate", "Update", "LateUpdate", "FixedUpdate", "Update", "LateUpdate", "OnDisable", "OnDestroy" }, moments);
    }

    [Fact]
    public void DestroyImmediate_removes_at_once_and_children_go_with_their_parent()
    {
        var parent = Make("p");
        var child = Make("c", parent.SceneObject);
        // No step follows, so the asserts below hold as soon as the call returns.
        EngineObject.DestroyImmediate(parent.SceneObject);
        Assert.False(parent.IsAlive);
        Assert.False(child.IsAlive);
        Assert.False(child.SceneObject);
        Assert.DoesNotContain(parent.SceneObject, _host.Runtime.Scenes.ActiveScene.Roots);
    }

    [Fact]
    public void Object_created_inactive_wakes_only_when_activated_with_children_after_parent()
    {
        var parentObj = new SceneObject("p");
        // Switched off before the component is added; otherwise AddComponent would run Awake at
        // once.
        parentObj.SetActive(false);
        var p = parentObj.AddComponent<MomentLog>(); p.Tag = "p";
        var c = Make("c", parentObj);
        Assert.DoesNotContain(MomentLog.Lines, l => l.StartsWith("p:"));
        Assert.False(c.SceneObject.ActiveInHierarchy);
        MomentLog.Lines.Clear();
        // SetActive runs the moments within the call, so the frame is still 0. The parent finishes
        // both of its moments before the child begins.
        parentObj.SetActive(true);
        Assert.Equal(new[] { "p:Awake@0", "p:OnEnable@0", "c:Awake@0", "c:OnEnable@0" }, MomentLog.Lines);
    }

    [Fact]
    public void Disabled_behaviour_gets_no_frames_and_starts_when_enabled()
    {
        var m = Make("a");
        // Awake and OnEnable have already run, but Start is still owed. It waits for the first
        // frame in which the behaviour is enabled, here frame 2.
        m.Enabled = false;
        _host.Step();
        // "Update" also matches FixedUpdate and LateUpdate, so one test covers the three.
        Assert.DoesNotContain(MomentLog.Lines, l => l.Contains("Update") || l.Contains("Start"));
        m.Enabled = true;
        _host.Step();
        Assert.Contains("a:Start@2", MomentLog.Lines);
        Assert.Contains("a:Update@2", MomentLog.Lines);
    }

    [Fact]
    public void Template_instance_remaps_inner_references_and_shares_outer_ones()
    {
        var outside = new SceneObject("outside");
        var template = Template.Build("enemy", root =>
        {
            var arm = SceneObject.CreateDetached("arm");
            arm.Transform.SetParent(root.Transform, false);
            arm.Transform.LocalPosition = new Vector3(1, 0, 0);
            // The holder points at the arm in three ways, directly, in a list and in a nested
            // record, and at one object outside the tree. Copying has to treat the two kinds
            // differently.
            var holder = root.AddComponent<RefHolder>();
            holder.m_Arm = arm.Transform;
            holder.m_Outside = outside;
            holder.m_List = new List<Transform> { arm.Transform };
            holder.m_Record = new RefRecord { target = arm.Transform, count = 3 };
        });
        Assert.Empty(MomentLog.Lines);
        // The root lands at (0, 0, 5) unturned and the arm keeps its local (1, 0, 0), which gives
        // the world position (1, 0, 5) checked below.
        var copy = template.Instantiate(new Vector3(0, 0, 5), Quaternion.Identity);
        var h = copy.GetComponent<RefHolder>()!;
        var arm = copy.Transform.Find("arm")!;
        Assert.Same(arm, h.m_Arm);
        Assert.Same(arm, h.m_List![0]);
        Assert.Same(arm, h.m_Record!.target);
        // The record is cloned too, so a change to the copy's record does not reach the
        // template's.
        Assert.NotSame(template.Root.GetComponent<RefHolder>()!.m_Record, h.m_Record);
        Assert.Same(outside, h.m_Outside);
        Assert.Equal(new Vector3(1, 0, 5), arm.Position);
        Assert.True(h.WokeUp);
        Assert.False(template.Root.GetComponent<RefHolder>()!.WokeUp);
    }

    [Fact]
    public void Exception_in_a_moment_is_logged_and_other_components_still_update()
    {
        using var log = new LogRecorder();
        new SceneObject("bad").AddComponent<Throws>();
        var ok = Make("ok");
        // An exception that escaped Step would fail the test here, before the asserts.
        _host.Step();
        Assert.Contains(MomentLog.Lines, l => l.StartsWith("ok:Update"));
        Assert.Contains(log.Errors, e => e.Message.Contains("boom"));
    }

    [Fact]
    public void Find_in_children_goes_each_object_before_its_children_and_skips_inactive_unless_asked()
    {
        var root = new SceneObject("root");
        var a = new SceneObject("a"); a.Transform.SetParent(root.Transform);
        var a1 = new SceneObject("a1"); a1.Transform.SetParent(a.Transform);
        var b = new SceneObject("b"); b.Transform.SetParent(root.Transform);
        // Components are added in the order a1, b, a, so the expected a, a1, b can come from the
        // hierarchy but not from the order of creation.
        foreach (var o in new[] { a1, b, a }) o.AddComponent<MomentLog>().Tag = o.Name;
        Assert.Equal(new[] { "a", "a1", "b" }, root.GetComponentsInChildren<MomentLog>().Select(m => m.Tag));
        // Switching off a takes its child a1 out of the search as well, which leaves b.
        a.SetActive(false);
        Assert.Equal(new[] { "b" }, root.GetComponentsInChildren<MomentLog>().Select(m => m.Tag));
        Assert.Equal(3, root.GetComponentsInChildren<MomentLog>(includeInactive: true).Length);
        Assert.Equal("a1", a1.GetComponentInParent<MomentLog>(includeInactive: true)!.Tag);
        // Both a1 and a are inactive in the hierarchy and root has no MomentLog, so the search
        // upwards finds nothing.
        Assert.Null(a1.GetComponentInParent<MomentLog>());
    }

    public sealed class RefHolder : Behaviour
    {
        [EditorSet] public Transform? m_Arm;
        [EditorSet] public SceneObject? m_Outside;
        [EditorSet] public List<Transform>? m_List;
        [EditorSet] public RefRecord? m_Record;
        /// <summary>
        /// Tells whether Awake ran: true on the instance, false on the template's own component.
        /// </summary>
        public bool WokeUp;
        protected override void Awake() => WokeUp = true;
    }

    [Serializable]
    public sealed class RefRecord
    {
        public Transform? target;
        public int count;
    }

    sealed class Throws : Behaviour
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }
}
