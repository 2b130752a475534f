/*
 * Checks that LevelBot.SeenPoint returns the barrel's middle when the view is clear and a higher
 * point when a low body blocks it. One theory builds both scenes, adding the body in the second,
 * and runs two frames before asking for the aim.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Game.Tests.Gameplay;
using Stickshot.Bot;

namespace Game.Tests.Bot;

/// <summary>The bot aims at a deadly barrel where the eye sees it: past a body lying in front of it.</summary>
public class BotAimTests : GameFixture
{
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void A_barrel_behind_a_low_body_is_aimed_at_over_the_body(bool bodyInFront, bool aimsHigh)
    {
        var rig = new SceneObject("Rig");
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 1.6f, 0f);
        camera.Transform.SetParent(rig.Transform);

        var barrel = new SceneObject("Deadly Barrel");
        barrel.Transform.Position = new Vector3(0f, 0f, 11f);
        var volume = barrel.AddComponent<BoxCollider>();
        volume.Center = new Vector3(0f, 0.6f, 0f);
        volume.Size = new Vector3(0.8f, 1.2f, 0.8f);
        volume.IsTrigger = true;
        if (bodyInFront)
        {
            // The body's top is at 0.4 + 0.4 = 0.8. The straight line from the eye at 1.6 down to
            // the barrel's middle at 0.6 passes z = 10 at about 0.69, so it is blocked.
            var body = new SceneObject("Lying Body");
            body.Transform.Position = new Vector3(0f, 0.4f, 10f);
            body.AddComponent<BoxCollider>().Size = new Vector3(1.6f, 0.8f, 0.4f);
        }
        Host.RunFrames(2);

        var middle = barrel.Transform.Position + new Vector3(0f, 0.6f, 0f);
        var aim = LevelBot.SeenPoint(camera, rig.Transform, volume, middle);
        if (!aimsHigh) Assert.Equal(middle, aim);
        else
        {
            Assert.True(aim.Y > 1f, $"aimed at {aim}, into the body");
            var eye = camera.Transform.Position;
            // The ray stops 0.1 short of the aim and ignores triggers, so the barrel itself cannot
            // count as the obstacle.
            Assert.False(Physics.Raycast(eye, Vector3.Normalize(aim - eye), out _, Vector3.Distance(eye, aim) - 0.1f,
                Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore), "something lies between the eye and the aim");
        }
    }
}
