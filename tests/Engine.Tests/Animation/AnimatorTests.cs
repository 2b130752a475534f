/*
 * Checks the animator through small controllers built in code, mostly from clips that hold a leg
 * at a known place, so a blended pose can be worked out by hand. The constructor hangs the leg
 * under the body, each test fills a controller with parameters, states and transitions, and
 * Animate puts it on the body. Parameters are then set and frames of 0.1 s run before state or
 * pose is read. The broken-controller test runs no frames and calls Validate directly.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Hosting;
using static Engine.Animation.AnimatorController;

namespace Engine.Tests.Animation;

public class AnimatorTests : IDisposable
{
    readonly HeadlessHost _host = new(frameTime: 0.1f);
    readonly SceneObject _body = new("zombie");
    readonly Transform _leg;

    public AnimatorTests()
    {
        _leg = new SceneObject("Leg").Transform;
        _leg.SetParent(_body.Transform);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>A clip that holds the leg at one position and one turn about Y.</summary>
    static AnimationClip Hold(string name, float x, float yaw, float length = 1f, bool loop = true) =>
        AnimationClip.Build(name, length, loop, c => c
            .PositionKeys("Leg", (0f, new Vector3(x, 0, 0)), (length, new Vector3(x, 0, 0)))
            .RotationKeys("Leg", (0f, new Vector3(0, yaw, 0)), (length, new Vector3(0, yaw, 0))));

    /// <summary>
    /// Call this at most once per test, as it adds a new Animator to the shared body each time. The
    /// controller should be complete by then; only parameters are changed afterwards.
    /// </summary>
    Animator Animate(AnimatorController controller)
    {
        var a = _body.AddComponent<Animator>();
        a.Controller = controller;
        return a;
    }

    /// <summary>
    /// The two transitions have zero duration, so a state change shows within one step with no
    /// mixed pose. The way back has no condition, only exitTime 1, which is the end of the 0.3 s
    /// hit clip.
    /// </summary>
    [Fact]
    public void Trigger_fires_one_transition_and_is_used_up_and_waits_while_no_transition_reads_it()
    {
        var c = Asset.Create<AnimatorController>("hits");
        c.AddParameter("HitLeft", AnimatorParameterType.Trigger);
        c.AddState("Walk", Hold("walk", 0, 0));
        c.AddState("HitLeft", Hold("hit", 1, 0, length: 0.3f, loop: false));
        c.AddTransition("Walk", "HitLeft", duration: 0f, conditions: When("HitLeft"));
        c.AddTransition("HitLeft", "Walk", duration: 0f, exitTime: 1f);
        var a = Animate(c);

        _host.Step();
        a.SetTrigger("HitLeft");
        _host.Step();
        Assert.True(a.GetCurrentStateInfo().IsName("HitLeft"));
        Assert.False(a.GetTrigger("HitLeft"));
        Assert.Equal(1f, _leg.LocalPosition.X, 4);

        // Set while the hit plays: nothing reads it there, so it waits and fires once back in Walk.
        a.SetTrigger("HitLeft");
        // 0.4 s outlasts the 0.3 s hit, so the waiting trigger can be read again. The second hit
        // may already be running when the recording starts.
        _host.RunFrames(4);
        var states = new List<string>();
        for (int i = 0; i < 12; i++) { _host.Step(); states.Add(a.GetCurrentStateInfo().Name); }
        // Exactly one run shows that the waiting trigger fired once and did not fire again on the
        // next return to Walk.
        Assert.Equal(1, Runs(states, "HitLeft"));
        Assert.Equal("Walk", states[^1]);
        Assert.False(a.GetTrigger("HitLeft"));
    }

    /// <summary>
    /// Counts unbroken stretches of a state rather than frames: Walk, HitLeft, HitLeft, Walk gives
    /// 1. A stretch that is already running at index 0 counts too, and an empty list gives 0.
    /// </summary>
    static int Runs(List<string> states, string name)
    {
        int runs = 0;
        for (int i = 0; i < states.Count; i++) if (states[i] == name && (i == 0 || states[i - 1] != name)) runs++;
        return runs;
    }

    /// <summary>
    /// Weights follow the distance to the two neighbouring thresholds. At 1.5 the clips at 1 and 2
    /// count half each, so x stays 2 and the yaw is (90 + 180) / 2 = 135. At 5, past the last
    /// threshold, the last clip holds alone.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0.5f, 1f, 45f)]
    [InlineData(1f, 2f, 90f)]
    [InlineData(1.5f, 2f, 135f)]
    [InlineData(5f, 2f, 180f)]
    public void Blend_tree_mixes_the_poses_of_the_clips_either_side_of_the_parameter(float walkType, float x, float yaw)
    {
        var c = Asset.Create<AnimatorController>("gaits");
        c.AddParameter("WalkType", AnimatorParameterType.Float);
        var tree = new BlendTree1D { parameter = "WalkType" };
        tree.children.Add(new BlendChild { clip = Hold("both legs", 0, 0), threshold = 0 });
        tree.children.Add(new BlendChild { clip = Hold("lost right", 2, 180), threshold = 2 });
        // Threshold 1 is added after threshold 2 on purpose for the check: neighbours must be
        // found by threshold, not by the order in which children were added.
        tree.children.Add(new BlendChild { clip = Hold("lost left", 2, 90), threshold = 1 });
        c.AddState("Walk", blendTree: tree);
        var a = Animate(c);
        a.SetFloat("WalkType", walkType);
        _host.Step();
        Assert.Equal(x, _leg.LocalPosition.X, 3);
        Assert.Equal(yaw, Rotations.Angle(Quaternion.Identity, _leg.LocalRotation), 1);
    }

    public sealed class StepCounter : Behaviour
    {
        public int Steps;
        public float LastVolume;
        public void FootDown() => Steps++;
        /// <summary>
        /// Private, unlike FootDown, and still expected to be called with the event's float, so
        /// events must reach non-public methods too.
        /// </summary>
        void Scuff(float volume) => LastVolume = volume;
    }

    [Fact]
    public void Animation_event_calls_its_method_once_per_loop()
    {
        var walk = Hold("walk", 0, 0, length: 1f);
        walk.Event(0.5f, "FootDown").Event(0f, "Scuff", floatParameter: 0.7f).Event(0.9f, "NobodyListens");
        var c = Asset.Create<AnimatorController>("walker");
        c.AddState("Walk", walk);
        var counter = _body.AddComponent<StepCounter>();
        using var log = new LogRecorder();
        Animate(c);

        _host.RunFrames(32); // 3.2 s of a 1 s loop: passes 0.5, 1.5 and 2.5
        Assert.Equal(3, counter.Steps);
        Assert.Equal(0.7f, counter.LastVolume);
        // The event at 0.9 s is passed three times in 3.2 s (0.9, 1.9 and 2.9), yet only one
        // warning may be logged for the missing method.
        Assert.Single(log.Warnings, w => w.Message.Contains("'NobodyListens'"));
    }

    [Fact]
    public void Disabled_animator_freezes_its_bones_and_resumes_when_enabled()
    {
        var swing = AnimationClip.Build("swing", 1f, true, clip => clip
            .RotationKeys("Leg", (0f, Vector3.Zero), (0.5f, new Vector3(60, 0, 0)), (1f, Vector3.Zero)));
        var c = Asset.Create<AnimatorController>("swinger");
        c.AddState("Swing", swing);
        var a = Animate(c);
        // 0.3 s is on the way up to the 60 degree peak at 0.5 s, so the leg is visibly turned when
        // it is frozen.
        _host.RunFrames(3);
        a.Enabled = false;
        var frozen = _leg.LocalRotation;
        // Without this check the test would also pass for an animator that never moved the leg.
        Assert.NotEqual(Quaternion.Identity, frozen);
        _host.RunFrames(4);
        Assert.Equal(frozen, _leg.LocalRotation);
        a.Enabled = true;
        _host.Step();
        Assert.NotEqual(frozen, _leg.LocalRotation);
    }

    [Fact]
    public void Bool_transition_cross_fades_over_its_duration()
    {
        var c = Asset.Create<AnimatorController>("idle-walk");
        c.AddParameter("Walk", AnimatorParameterType.Bool);
        c.AddState("Idle", Hold("idle", 0, 0));
        c.AddState("Walk", Hold("walk", 4, 0));
        c.AddTransition("Idle", "Walk", duration: 0.4f, conditions: When("Walk"));
        c.AddTransition("Walk", "Idle", duration: 0.4f, conditions: When("Walk", ConditionMode.IfNot));
        var a = Animate(c);
        _host.Step();
        a.SetBool("Walk", true);
        _host.Step();  // the fade starts
        _host.RunFrames(2);
        Assert.True(a.IsInTransition);
        // Two frames after the start the fade is 0.2 s into 0.4 s, so x is about 2. One frame is
        // worth 1 unit here (0.1 / 0.4 * 4), which makes the range one frame wide on either side.
        Assert.InRange(_leg.LocalPosition.X, 1f, 3f);
        // This brings the time since the fade began to 0.5 s, past its 0.4 s.
        _host.RunFrames(3);
        Assert.False(a.IsInTransition);
        Assert.True(a.GetCurrentStateInfo().IsName("Walk"));
        Assert.Equal(4f, _leg.LocalPosition.X, 4);
    }

    [Theory]
    [InlineData("missing-state", "leads to the unknown state 'Nowhere'")]
    [InlineData("missing-parameter", "unknown parameter 'Speed'")]
    public void Broken_controller_says_what_and_where(string fault, string message)
    {
        var c = Asset.Create<AnimatorController>("broken");
        c.AddState("Idle");
        // Each fault leaves the rest of the controller valid: one transition names a missing
        // target state, the other goes from Idle to itself but reads a parameter that was never
        // added.
        if (fault == "missing-state") c.AddTransition("Idle", "Nowhere", exitTime: 1f);
        else c.AddTransition("Idle", "Idle", conditions: When("Speed", ConditionMode.Greater, 1f));
        var e = Assert.Throws<InvalidOperationException>(() => c.Validate());
        // Both faults must name the controller and the state the transition leaves from, so the
        // place can be found from the message alone.
        Assert.Contains("Animator controller 'broken', state 'Idle'", e.Message);
        Assert.Contains(message, e.Message);
    }
}
