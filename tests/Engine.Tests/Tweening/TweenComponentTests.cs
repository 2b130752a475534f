/*
 * Checks the components that build a tween from their own settings. The Make helper sets a
 * component up while its object is inactive, and activation then creates the tween, so the tests
 * can use the handle before any frame has run. From there they advance the host and check the
 * object, the handle's state and the logged errors. The last test covers the link between the
 * component's life and its tween's.
 */
using System.Numerics;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public class TweenComponentTests : TweenFixture
{
    /// <summary>A colour-holding component of the kind a renderer or UI widget registers.</summary>
    public sealed class Tint : Component
    {
        public Color Color = Color.White;
        /// <summary>
        /// A static constructor runs before the first instance is created, so the accessors are
        /// registered by the time an animation looks for a colour to drive.
        /// </summary>
        static Tint() => TweenTargets.RegisterColor<Tint>(static t => t.Color, static (t, c) => t.Color = c);
    }

    /// <summary>Adds the component to an inactive object, lets the test set it up, then activates (Awake makes the tween).</summary>
    static T Make<T>(Action<T> setUp, string name = "animated") where T : Component, new()
    {
        var o = new SceneObject(name);
        o.SetActive(false);
        var c = o.AddComponent<T>();
        // Settings must be made here: the tween is built from them on activation, just below.
        setUp(c);
        o.SetActive(true);
        return c;
    }

    [Fact]
    public void A_value_tween_component_plays_its_tween_when_created()
    {
        var anim = Make<TweenAnimation>(a =>
        {
            a.AnimationType = TweenAnimationType.LocalMove;
            a.EndVector = new Vector3(0f, 4f, 0f);
            a.Duration = 1f;
            a.Ease = Ease.Linear;
            a.Loops = 2;
            a.LoopType = LoopType.Yoyo;
            a.Id = "bob";
        });
        Assert.True(anim.HasTween);
        Assert.Same(anim.Transform, anim.TweenTarget);
        Assert.Equal("bob", anim.Tween.Id);
        // The first of two yoyo runs climbs to 4 and the second comes back to 0. The tween then
        // auto-kills, which is why the component no longer has one.
        Run(1f);
        Assert.Equal(4f, anim.Transform.LocalPosition.Y, 3);
        Run(1f);
        Assert.Equal(0f, anim.Transform.LocalPosition.Y, 3);
        Assert.False(anim.HasTween);
    }

    [Fact]
    public void Without_auto_play_the_tween_waits_paused_and_kept_tweens_restart()
    {
        var anim = Make<TweenAnimation>(a =>
        {
            a.AnimationType = TweenAnimationType.Scale;
            a.EndVector = new Vector3(2f);
            a.Duration = 0.5f;
            a.AutoPlay = false;
            a.AutoKill = false;
        });
        // A whole duration passes, yet the scale stays at 1, because the tween was made but not
        // started.
        Run(0.5f);
        Assert.Equal(Vector3.One, anim.Transform.LocalScale);
        Assert.False(anim.Tween.IsPlaying);
        anim.Tween.Play();
        Run(0.5f);
        Assert.Equal(new Vector3(2f), anim.Transform.LocalScale);
        // A kept tween can still be asked for its state after the end; an auto-killed one would be
        // gone.
        Assert.True(anim.Tween.IsComplete);
        anim.Tween.Restart();
        // One frame is a quarter of the 0.5 s duration, so the scale must be back below its end of
        // 2.
        Host.Step();
        Assert.True(anim.Transform.LocalScale.X < 2f);
    }

    [Fact]
    public void Colour_and_fade_drive_a_registered_component_found_on_the_object()
    {
        var colour = Make<TweenAnimation>(a =>
        {
            // The component to be driven has to be on the object before activation, or the search
            // would not find it.
            a.SceneObject.AddComponent<Tint>();
            a.AnimationType = TweenAnimationType.Color;
            a.EndColor = new Color(1f, 0f, 0f, 1f);
            a.Duration = 0.5f;
        }, "coloured");
        var fade = Make<TweenAnimation>(a =>
        {
            a.SceneObject.AddComponent<Tint>();
            a.AnimationType = TweenAnimationType.Fade;
            a.EndFloat = 0f;
            a.Duration = 0.5f;
        }, "faded");
        Run(0.5f);
        Assert.Equal(new Color(1f, 0f, 0f, 1f), colour.SceneObject.GetComponent<Tint>()!.Color);
        // Fade changes alpha alone, so the white of the new component stays.
        Assert.Equal(new Color(1f, 1f, 1f, 0f), fade.SceneObject.GetComponent<Tint>()!.Color);
    }

    [Fact]
    public void A_colour_animation_without_a_target_logs_what_is_missing_and_makes_no_tween()
    {
        // The recorder must exist before Make is called, since the error is logged while the
        // object is being activated.
        using var log = new LogRecorder();
        var anim = Make<TweenAnimation>(a => a.AnimationType = TweenAnimationType.Fill, "plain");
        Assert.False(anim.HasTween);
        // The message has to name both the object and the animation type, so that a user can find
        // the faulty set-up.
        Assert.Contains(log.Errors, e => e.Message.Contains("plain") && e.Message.Contains("Fill"));
    }

    [Fact]
    public void A_path_component_walks_its_waypoints_and_seeks_to_one()
    {
        var reached = new List<int>();
        var path = Make<TweenPath>(p =>
        {
            p.Waypoints.AddRange(new[] { new Vector3(1f, 0f, 0f), new Vector3(1f, 0f, 1f) });
            p.Duration = 1f;
            p.Ease = Ease.Linear;
            p.AutoKill = false;
        });
        // The tween already exists but no frame has run, so this listener still hears of waypoint
        // 0.
        path.Tween.OnWaypointChange(reached.Add);
        Run(1f);
        Assert.Equal(new Vector3(1f, 0f, 1f), path.Transform.Position);
        Assert.Equal(new[] { 0, 1 }, reached);
        path.Tween.GotoWaypoint(0);
        // The seek moves the object at once, with no frame in between.
        Assert.Equal(new Vector3(1f, 0f, 0f), path.Transform.Position);
        Assert.False(path.Tween.IsPlaying);
    }

    [Fact]
    public void Destroying_the_component_kills_its_tween()
    {
        var anim = Make<TweenAnimation>(a => { a.EndVector = Vector3.One; a.Duration = 1f; });
        // The handle is copied first, so that its state can be read once the component is gone.
        var tween = anim.Tween;
        EngineObject.Destroy(anim);
        Host.Step();
        Assert.False(tween.IsActive);
        // The object outlives its component, so its position can be recorded here and must not
        // change in the second that follows.
        var at = anim.Transform.Position;
        Run(1f);
        Assert.Equal(at, anim.Transform.Position);
    }
}
