using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Rendering;
using Stickshot.App.Rendering;

namespace Stickshot.App.Tests.Rendering;

/// <summary>The kept shadow map must never go stale: every change of what casts, in the light's box, redraws it.</summary>
public class ShadowRedrawTests : IDisposable
{
    readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    static MeshRenderer Box(string name, Vector3 position)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        o.AddComponent<MeshFilter>().Mesh = PrimitiveMesh.Shared(PrimitiveShape.Box, Vector3.One);
        return o.AddComponent<MeshRenderer>();
    }

    [Fact]
    public void The_map_is_kept_only_while_nothing_that_casts_in_the_light_box_changes()
    {
        var world = RenderWorld.Current;
        var walls = Enumerable.Range(0, 3).Select(i => Box("wall" + i, new Vector3(i * 2, 0.5f, 5))).ToList();
        var zombie = Box("zombie", new Vector3(0, 0.5f, 2));
        var farAway = Box("far zombie", new Vector3(400, 0.5f, 0));
        for (int i = 0; i <= world.StaticBatches.SettleFrames; i++)
        {
            zombie.Transform.Position += new Vector3(0.01f, 0, 0);
            farAway.Transform.Position += new Vector3(0.01f, 0, 0);
            _host.Step();
            world.StaticBatches.Update();
        }
        Assert.True(walls.All(w => w.IsStaticBatched) && !zombie.IsStaticBatched);

        // A light's box 50 m across round the origin, looking down the sun's way.
        var view = Matrix4x4.CreateLookAtLeftHanded(new Vector3(0, 40, -20), Vector3.Zero, Vector3.UnitY);
        var volume = Frustum.FromViewProjection(view * RaylibConvert.OrthographicLeftHanded(25f, 25f, 0.05f, 150f));
        var redraw = new ShadowRedraw();
        ShadowWork Frame(bool boxMoved = false)
        {
            world.StaticBatches.Update();
            return redraw.Next(boxMoved, world.StaticBatches.Version, ShadowRedraw.MovingCastersSignature(world.Renderers, volume), hasStaticLayer: true);
        }

        // The box just placed: everything straight into the map; then nothing changed: kept.
        Assert.Equal(new ShadowWork(true, false, false), Frame(boxMoved: true));
        Assert.Equal(ShadowWork.Keep, Frame());
        // The zombie walks: the static layer is drawn once, then only copied under the zombie.
        zombie.Transform.Position += Vector3.UnitZ * 0.1f;
        Assert.Equal(new ShadowWork(true, true, true), Frame());
        zombie.Transform.Rotation = Rotations.Euler(0, 30, 0);
        Assert.Equal(new ShadowWork(true, true, false), Frame());
        // One far outside the box moves: nothing to redraw.
        farAway.Transform.Position += Vector3.UnitZ;
        Assert.Equal(ShadowWork.Keep, Frame());
        // A wall breaks: the static layer is drawn again without it.
        EngineObject.DestroyImmediate(walls[1].SceneObject);
        Assert.Equal(new ShadowWork(true, true, true), Frame());
        // The zombie is hidden, then its mesh changes: each redraws.
        zombie.SceneObject.SetActive(false);
        Assert.True(Frame().Redraw);
        zombie.SceneObject.SetActive(true);
        Assert.True(Frame().Redraw);
        zombie.GetComponent<MeshFilter>()!.Mesh = PrimitiveMesh.Shared(PrimitiveShape.Sphere, Vector3.One);
        Assert.True(Frame().Redraw);
        Assert.Equal(ShadowWork.Keep, Frame());
        // The camera carries the box along: straight into the map, and the static layer is redrawn once it stops.
        Assert.Equal(new ShadowWork(true, false, false), Frame(boxMoved: true));
        Assert.Equal(new ShadowWork(true, false, false), Frame(boxMoved: true));
        Assert.Equal(ShadowWork.Keep, Frame());
        zombie.Transform.Position += Vector3.UnitX * 0.1f;
        Assert.Equal(new ShadowWork(true, true, true), Frame());
    }
}
