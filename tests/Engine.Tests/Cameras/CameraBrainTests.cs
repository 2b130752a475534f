/*
 * Checks how the brain on the real camera picks a virtual camera and cuts or blends to it. The
 * constructor builds the real camera and writes both brain events into one list, so their order
 * can be compared as well as their content. Tests add virtual cameras, step the host by 0.1 s a
 * frame, and read the brain's position, blend state and events. A change of priority or activity
 * shows only after the next step, and the first frame of a blend still has weight 0, which the
 * frame counts allow for.
 */
using System.Numerics;
using Engine.Cameras;
using Engine.Hosting;
using Engine.Rendering;

namespace Engine.Tests.Cameras;

public class CameraBrainTests : IDisposable
{
    readonly HeadlessHost _host = new(frameTime: 0.1f);
    readonly CameraBrain _brain;
    readonly Camera _camera;
    readonly List<string> _events = new();

    public CameraBrainTests()
    {
        var real = new SceneObject("Main Camera");
        _camera = real.AddComponent<Camera>();
        _brain = real.AddComponent<CameraBrain>();
        // A missing camera is written as "none", so the first camera to go live reads "A<-none".
        _brain.CameraActivated += (now, previous) => _events.Add($"{now?.Name ?? "none"}<-{previous?.Name ?? "none"}");
        _brain.CameraCut += b => _events.Add("cut");
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The object is switched on or off before the component is added, so a camera made with active
    /// false does not count as activated until the test switches it on.
    /// </summary>
    static VirtualCamera Cam(string name, Vector3 position, int priority, float fov = 60f, bool active = true)
    {
        var o = new SceneObject(name);
        o.SetActive(active);
        o.Transform.Position = position;
        var c = o.AddComponent<VirtualCamera>();
        c.Priority = priority;
        c.Lens = LensSettings.Default with { fieldOfView = fov };
        return c;
    }

    [Theory]
    [InlineData(BlendStyle.Cut, 1f)]
    [InlineData(BlendStyle.EaseInOut, 1f)]
    [InlineData(BlendStyle.Linear, 1f)]
    [InlineData(BlendStyle.Linear, 0f)]
    public void Brain_cuts_or_blends_to_the_new_best_camera_and_reports_new_and_previous(BlendStyle style, float time)
    {
        _brain.DefaultBlend = new BlendDefinition(style, time);
        var a = Cam("A", Vector3.Zero, 10, fov: 40f);
        _host.Step();
        Assert.Equal(new[] { "A<-none", "cut" }, _events);
        Assert.Equal(Vector3.Zero, _brain.Transform.Position);

        _events.Clear();
        var b = Cam("B", new Vector3(10, 0, 0), 20, fov: 80f);
        _host.Step();
        // A blend of zero length must behave as a cut, whatever its style, including the extra
        // event.
        bool cut = style == BlendStyle.Cut || time == 0f;
        Assert.Equal(cut ? new[] { "B<-A", "cut" } : new[] { "B<-A" }, _events);
        Assert.Same(b, _brain.ActiveVirtualCamera);
        if (cut)
        {
            Assert.Equal(10f, _brain.Transform.Position.X, 4);
            Assert.Equal(80f, _camera.FieldOfView, 3);
            return;
        }
        Assert.True(_brain.IsBlending);
        Assert.Equal(0f, _brain.Transform.Position.X, 4); // the first frame of the blend still shows where it came from
        _host.RunFrames(5);
        float x = _brain.Transform.Position.X;
        // Five frames after the start is 0.5 s of a 1 s blend, so x should be near 5 and the field
        // of view near 60. The wide range leaves room for the shape of the easing.
        Assert.InRange(x, 3f, 7f);
        Assert.InRange(_camera.FieldOfView, 40f + 0.3f * 40f, 40f + 0.7f * 40f);
        // 11 frames after the start make 1.1 s, just past the end of the blend.
        _host.RunFrames(6);
        Assert.False(_brain.IsBlending);
        Assert.Equal(10f, _brain.Transform.Position.X, 4);
        Assert.Equal(80f, _camera.FieldOfView, 3);
        // A finished blend adds no second activation and no cut.
        Assert.Equal(new[] { "B<-A" }, _events);
    }

    [Fact]
    public void Interrupted_blend_starts_from_where_it_stood_and_going_back_takes_only_the_time_run()
    {
        _brain.DefaultBlend = new BlendDefinition(BlendStyle.Linear, 2f);
        var a = Cam("A", Vector3.Zero, 10);
        _host.Step();
        var b = Cam("B", new Vector3(10, 0, 0), 20);
        _host.RunFrames(6); // 0.5 s into a 2 s blend
        var stood = _brain.Transform.Position;
        // The first of the six frames shows weight 0 and the other five add 0.5 s: 0.5 / 2 * 10 =
        // 2.5.
        Assert.Equal(2.5f, stood.X, 3);

        b.SceneObject.SetActive(false);
        _events.Clear();
        _host.Step();
        Assert.Equal(new[] { "A<-B" }, _events);
        // The new blend starts at the interrupted position, so the picture does not jump on the
        // frame of the change.
        Assert.Equal(stood, _brain.Transform.Position);
        // Going back takes the 0.5 s already run, not the full 2 s of the default blend.
        Assert.Equal(0.5f, _brain.BlendDuration, 3);
        _host.RunFrames(5);
        Assert.False(_brain.IsBlending);
        Assert.Equal(Vector3.Zero, _brain.Transform.Position);
    }

    [Fact]
    public void Tie_goes_to_the_camera_activated_last_and_priority_beats_recency()
    {
        var a = Cam("A", Vector3.Zero, 10);
        var b = Cam("B", Vector3.One, 10);
        _host.Step();
        Assert.Same(b, _brain.ActiveVirtualCamera);
        // Switching A off and on makes it the latest activated, which wins the tie at priority 10.
        a.SceneObject.SetActive(false);
        a.SceneObject.SetActive(true);
        _host.Step();
        Assert.Same(a, _brain.ActiveVirtualCamera);
        b.Priority = 11;
        _host.Step();
        Assert.Same(b, _brain.ActiveVirtualCamera);
        // Disabling only the component takes B out of the choice, although its object stays active
        // and its priority is higher.
        b.Enabled = false;
        _host.Step();
        Assert.Same(a, _brain.ActiveVirtualCamera);
    }

    [Fact]
    public void Brain_switched_off_and_on_takes_the_new_camera_up_with_a_cut()
    {
        _brain.DefaultBlend = new BlendDefinition(BlendStyle.EaseInOut, 2f);
        var a = Cam("A", Vector3.Zero, 10);
        var b = Cam("B", new Vector3(5, 0, 0), 10, active: false);
        _host.Step();
        _events.Clear();

        // The cameras are swapped while the brain is off. On its return it still reports A as the
        // previous camera, but cuts instead of using the 2 s blend.
        _brain.Enabled = false;
        a.SceneObject.SetActive(false);
        b.SceneObject.SetActive(true);
        _brain.Enabled = true;
        _host.Step();
        Assert.Equal(new[] { "B<-A", "cut" }, _events);
        Assert.False(_brain.IsBlending);
        Assert.Equal(5f, _brain.Transform.Position.X, 4);

        // Switched off, the brain leaves the camera where it is.
        _brain.Enabled = false;
        b.Transform.Position = new Vector3(9, 0, 0);
        _host.Step();
        Assert.Equal(5f, _brain.Transform.Position.X, 4);
    }

    /// <summary>
    /// With the time scale at 0, game time stands still and the weight stays 0. Unscaled, the first
    /// frame has weight 0 and five more give 0.5 of a 1 s blend.
    /// </summary>
    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 0.5f)]
    public void Blend_runs_in_game_or_unscaled_time(bool unscaled, float expectedWeight)
    {
        _brain.DefaultBlend = new BlendDefinition(BlendStyle.Linear, 1f);
        _brain.IgnoreTimeScale = unscaled;
        Cam("A", Vector3.Zero, 10);
        _host.Step();
        Cam("B", new Vector3(10, 0, 0), 20);
        // Time is stopped only after A is live, and B goes live on the first of the frames that
        // follow.
        _host.Runtime.Clock.TimeScale = 0f;
        _host.RunFrames(6);
        Assert.Equal(expectedWeight, _brain.BlendWeight, 3);
    }
}
