/*
 * Loads the home scene from the content folder and watches it for 20 simulated seconds. The
 * constructor installs that folder as the scene source; the test then removes the level jumps and
 * looks up the camera, the tile row and the moon. Every half second it checks the skyline's ends
 * and the moon's place in the view, and it collects the camera's X positions to judge the drift at
 * the end.
 */
using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Rendering;
using Engine.Scenes;
using Game.Tests.Gameplay;
using Norv.Framework.AreaRepeating2D;
using Norv.Framework.ControlledMovement;

namespace Game.Tests.Home;

/// <summary>The home screen's backdrop: a camera drifting along its path, a skyline that fills its view, a moon that stays put in it.</summary>
public class HomeBackdropTests : GameFixture
{
    public HomeBackdropTests() : base(1f / 60f) =>
        ContentSceneSource.Install(ContentFolder.Find() ?? throw new DirectoryNotFoundException("no content folder"));

    [Fact]
    public void The_camera_drifts_while_the_skyline_covers_the_view_and_the_moon_keeps_its_place()
    {
        SceneManager.LoadScene(0);
        // The home stays: no jump into a level.
        foreach (var jump in SceneObject.FindObjectsOfType<LoadLevel>()) EngineObject.DestroyImmediate(jump);
        var camera = SceneObject.FindObjectsOfType<PathMover>().Single().GetComponent<Camera>()!;
        var row = SceneObject.FindObjectsOfType<TileRepeater2D>().Single();
        var moon = SceneObject.FindObjectsOfType<InfiniteDistanceObject2D>().Single().Transform;
        Host.Step();
        var moonOnScreen = camera.WorldToViewportPoint(moon.Position);
        var xs = new List<float>();
        for (int i = 0; i < 40; i++)
        {
            Host.RunSeconds(0.5f);
            xs.Add(camera.Transform.Position.X);
            // The view's edges are taken at the row's own distance from the camera, since in a
            // perspective view they lie further apart the deeper one looks.
            float depth = row.CurrentPositionZ - camera.Transform.Position.Z;
            float left = camera.ViewportToWorldPoint(new Vector3(0f, 0.5f, depth)).X;
            float right = camera.ViewportToWorldPoint(new Vector3(1f, 0.5f, depth)).X;
            var first = row.Tiles.First!.Value;
            var last = row.Tiles.Last!.Value;
            // A tile's position is its centre, so half a width is added on each side to get the
            // row's outer ends.
            Assert.True(first.Position.X - first.Width / 2f <= left && last.Position.X + last.Width / 2f >= right, "the skyline leaves a gap");
            var now = camera.WorldToViewportPoint(moon.Position);
            // Viewport coordinates run from 0 to 1 across the view, so the moon may shift by at
            // most half a percent of it.
            Assert.True(new Vector2(now.X - moonOnScreen.X, now.Y - moonOnScreen.Y).Length() < 0.005f, $"the moon slid across the sky: {moonOnScreen} to {now}");
        }
        // It drifts one way and back again, not off for good.
        Assert.True(xs.Max() - xs.Min() > 0.8f, $"the camera barely moved: {xs.Min()}..{xs.Max()}");
        Assert.True(xs.Max() < 1f && xs.Min() > -1f);
        Assert.Empty(LogLines.Errors);
    }
}
