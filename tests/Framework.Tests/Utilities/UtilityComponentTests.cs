/*
 * Tests three helper components on a headless host: an activator that switches a list of entries
 * together, a stabler that pushes a 2D body's speed back into a band, and a setter for the target
 * frame rate. The nested Switch stands for an activatable entry and counts how often its state is
 * read. Force values are checked first by calling the calculation directly, then through physics
 * steps.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Physics2D;
using Norv.Framework;
using Norv.Framework.GenericEventSystem;
using Norv.Framework.Physics2D;

namespace Framework.Tests.Utilities;

public class UtilityComponentTests : IDisposable
{
    readonly HeadlessHost _host = new(0.02f);

    public void Dispose() => _host.Dispose();

    public class Switch : Behaviour, IActivatable
    {
        public bool On;
        /// <summary>
        /// Counts reads of IsActivated only. The tests read On directly, so their own checks do not
        /// disturb the count.
        /// </summary>
        public int Asked;
        public bool IsActivated { get { Asked++; return On; } }
        public void Activate(bool isActivated) => On = isActivated;
    }

    static Switch MakeSwitch(bool on)
    {
        var s = new SceneObject("switch").AddComponent<Switch>();
        s.On = on;
        return s;
    }

    [Fact]
    public void A_multiple_activator_is_on_only_while_every_present_entry_is_and_switches_them_all()
    {
        var a = MakeSwitch(true);
        var b = MakeSwitch(false);
        var c = MakeSwitch(true);
        var activator = new SceneObject("all").AddComponent<MultipleActivator>();

        Assert.True(activator.IsActivated); // no list
        activator.Activatables = new List<EngineObject?>();
        Assert.True(activator.IsActivated); // no entries

        // The null entry is skipped and does not count as off. The order matters: b is off and
        // stands before c, so c shows whether the search stops early.
        activator.Activatables = new List<EngineObject?> { a, null, b, c };
        Assert.False(activator.IsActivated);
        Assert.Equal(0, c.Asked); // not asked after the first one that is off

        activator.Activate();
        Assert.True(a.On && b.On && c.On);
        Assert.True(activator.IsActivated);
        activator.Deactivate();
        Assert.False(a.On || b.On || c.On);
    }

    [Fact]
    public void A_multiple_activator_offers_its_actions_in_order_and_notifies_when_destroyed()
    {
        var a = MakeSwitch(false);
        var activator = new SceneObject("all").AddComponent<MultipleActivator>();
        activator.Activatables = new List<EngineObject?> { a };
        var actions = new List<BaseAction>();
        activator.AddActions(new ActionList(actions));
        // The first of the two Activate entries takes the on/off state as an argument, which is
        // why the next line casts it to an action with a bool.
        Assert.Equal(new[] { "Activate", "Activate", "Deactivate" }, actions.Select(x => x.ActionName));
        ((CustomAction<bool>)actions[0]).Action!(true);
        Assert.True(a.On);

        IMultipleEventHandler? told = null;
        activator.AddOnDestroy(h => told = h);
        // Destroys at once, so the callback must have run by the next line without a host step.
        EngineObject.DestroyImmediate(activator.SceneObject);
        Assert.Same(activator, told);
    }

    [Fact]
    public void An_entry_that_cannot_be_switched_is_an_invalid_cast()
    {
        var activator = new SceneObject("all").AddComponent<MultipleActivator>();
        // A plain scene object fits the list's element type but is not activatable, so the error
        // appears only when the activator uses the entry.
        activator.Activatables = new List<EngineObject?> { new SceneObject("plain") };
        Assert.Throws<InvalidCastException>(() => activator.Activate(true));
    }

    [Theory]
    [InlineData(0.5f, 0f, 2f, 10f, 0f)]     // too slow: pushed along, mass × (1 − 0.5) ÷ 0.1
    [InlineData(0f, -0.5f, 1f, 0f, -5f)]
    [InlineData(1.1f, 0f, 1f, 0f, 0f)]      // inside the band with its tolerance
    [InlineData(0.85f, 0f, 1f, 0f, 0f)]
    [InlineData(2.15f, 0f, 1f, 0f, 0f)]
    [InlineData(3f, 0f, 2f, -20f, 0f)]      // too fast: held back, mass × (3 − 2) ÷ 0.1
    [InlineData(0f, 0f, 1f, 0f, 0f)]        // at rest: no direction, no force
    public void The_stabling_force_closes_the_gap_to_the_band(float vx, float vy, float mass, float fx, float fy)
    {
        var stabler = new SceneObject("ball").AddComponent<VelocityStabler>();
        // The default band runs from 1 to 2, and speeds of 0.85 and 2.15 still fall within its
        // tolerance. Outside it, the gap is measured to the band's edge, not to the tolerance:
        // mass 2 at speed 0.5 gives 2 × (1 − 0.5) ÷ 0.1 = 10.
        var f = stabler.StablingForce(new Vector2(vx, vy), mass);
        Assert.Equal(fx, f.X, 4);
        Assert.Equal(fy, f.Y, 4);
    }

    [Fact]
    public void A_slow_2d_body_is_pushed_along_its_motion_every_physics_step()
    {
        var ball = new SceneObject("ball");
        ball.SetActive(false);
        var body = ball.AddComponent<Rigidbody2D>();
        // Gravity is switched off so that the stabler is the only thing changing the velocity;
        // otherwise the Y check would fail.
        body.GravityScale = 0f;
        body.Mass = 2f;
        ball.AddComponent<VelocityStabler>();
        ball.SetActive(true);
        body.Velocity = new Vector2(0.5f, 0f);

        _host.Step();
        // A force of 2 × 5 on a mass of 2 adds 5 × 0.02 per step.
        Assert.Equal(0.6f, body.Velocity.X, 3);
        Assert.Equal(0f, body.Velocity.Y, 4);

        // A speed inside the band must come out of the step unchanged, also along the other axis.
        body.Velocity = new Vector2(0f, 1.1f);
        _host.Step();
        Assert.Equal(1.1f, body.Velocity.Y, 4);
    }

    [Fact]
    public void The_frame_rate_setter_applies_its_rate_before_the_first_frame()
    {
        // The rate belongs to the runtime: a new one starts at 60.
        var setter = new SceneObject("fps").AddComponent<FPSUtility>();
        // The assignment is only stored by the component; the application's rate stays at 60 until
        // the host steps.
        setter.TargetFrameRate = 30;
        Assert.Equal(60, Application.TargetFrameRate);
        _host.Step();
        Assert.Equal(30, Application.TargetFrameRate);
    }
}
