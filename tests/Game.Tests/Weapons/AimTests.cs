/*
 * Fires the gun at shipped content and checks which body part the projectile reaches. The
 * constructor loads the rig, lays a floor and sets up a camera; a test then places zombies, runs a
 * few frames and turns a part's collider centre into a screen point for DoShoot. Listeners on the
 * parts' OnProjectileHit fill a list in order of impact, and the host is stepped until that list
 * is long enough to judge. Screen points must be taken after the camera is posed and the zombies
 * have stood for some frames.
 */
using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Physics;
using Engine.Rendering;
using Game.Tests.Gameplay;
using Norv.Framework.ComponentAssetLinking.Builtins;
using PartType = SingleEnemyPart.EnemyPartType;

namespace Game.Tests.Weapons;

/// <summary>
/// The shipped player rig and zombies: a click on a body part's screen point sends the projectile into that part,
/// near or far, and each of two quick clicks keeps its own target.
/// </summary>
public class AimTests : GameFixture
{
    readonly Camera _camera;
    readonly GunController _gun;

    public AimTests() : base(1f / 60f)
    {
        // Must come before the Resources.Load calls below, which take their templates from this
        // source; a missing folder stops the test here with a clear message.
        ContentSceneSource.Install(ContentFolder.Find() ?? throw new DirectoryNotFoundException("no content folder"));
        var floor = new SceneObject("Floor") { Layer = PhysicsLayers.NameToLayer("Environment") };
        // The box is 1 unit high and centred at -0.5, so its top face lies at y = 0, the height at
        // which the rig and zombies are placed.
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(200f, 1f, 200f);

        var rig = Resources.Load<Template>("Templates/Player/PlayerRig")!.Instantiate(Vector3.Zero, Quaternion.Identity);
        _gun = rig.GetComponentInChildren<GunController>()!;
        // The camera stands where the rig's virtual camera puts it.
        var view = rig.Transform.Find("Player Camera")!;
        _camera = new SceneObject("Main Camera").AddComponent<Camera>();
        _camera.Transform.Position = view.Position;
        _camera.Transform.Rotation = view.Rotation;
        _camera.FieldOfView = 55f;
        Resources.Load<CameraAssetLink>("Links/MainCamera")!.Link(_camera);
    }

    SceneObject Zombie(Vector3 at)
    {
        // The half turn about Y points the zombie back along -Z, towards the rig at the origin.
        var zombie = Resources.Load<Template>("Templates/Zombies/Zombie")!.Instantiate(at, Rotations.Euler(0f, 180f, 0f));
        return zombie;
    }

    static SingleEnemyPart Part(SceneObject zombie, PartType type) =>
        zombie.GetComponentsInChildren<SingleEnemyPart>().First(p => p.PartType == type);

    Vector2 ScreenPointOf(SingleEnemyPart part)
    {
        // Projects the middle of the collider's bounds and drops the depth. The point holds for
        // the pose at the moment of the call, so take it right before shooting.
        var (min, max) = part.GetComponent<Collider>()!.Bounds;
        var s = _camera.WorldToScreenPoint((min + max) * 0.5f);
        return new Vector2(s.X, s.Y);
    }

    public static TheoryData<float, PartType, float> Targets => new()
    {
        { 3f, PartType.Head, 0f }, { 3f, PartType.LeftHand, 0f }, { 3f, PartType.RightHand, 0.6f },
        { 10f, PartType.Head, -1.5f }, { 10f, PartType.RightHand, 2f }, { 10f, PartType.LeftHand, 0f },
        { 30f, PartType.Head, 3f }, { 30f, PartType.LeftHand, -2f }, { 30f, PartType.Head, 0f },
    };

    [Theory]
    [MemberData(nameof(Targets))]
    public void A_click_on_a_parts_screen_point_hits_that_part(float distance, PartType type, float sideways)
    {
        var zombie = Zombie(new Vector3(sideways, 0f, distance));
        // A second zombie just behind and beside: a shot that misses the clicked part must not count.
        var behind = Zombie(new Vector3(sideways + 0.5f, 0f, distance + 1.2f));
        Host.RunFrames(3);
        var target = Part(zombie, type);
        var hits = new List<SingleEnemyPart>();
        foreach (var p in zombie.GetComponentsInChildren<SingleEnemyPart>().Concat(behind.GetComponentsInChildren<SingleEnemyPart>()))
        {
            // The event's argument is ignored; the captured part is what gets recorded, so the
            // list names the part whose event was raised.
            var part = p;
            part.OnProjectileHit.AddListener(_ => hits.Add(part));
        }

        _gun.DoShoot(ScreenPointOf(target), Vector3.Zero);
        Host.RunUntil(() => hits.Count > 0, 240);

        Assert.True(hits.Count > 0, $"{type} at {distance} m: nothing was hit");
        // Compares by reference and looks at the first impact, so the same part type on the zombie
        // behind fails the test.
        Assert.Same(target, hits[0]);
        Assert.Empty(LogLines.Errors);
    }

    [Fact]
    public void Two_quick_clicks_each_fly_to_their_own_part_and_a_click_on_nothing_aims_at_the_fixed_depth()
    {
        var left = Zombie(new Vector3(-1.2f, 0f, 8f));
        var right = Zombie(new Vector3(1.2f, 0f, 8f));
        Host.RunFrames(3);
        var hits = new List<SingleEnemyPart>();
        foreach (var p in left.GetComponentsInChildren<SingleEnemyPart>().Concat(right.GetComponentsInChildren<SingleEnemyPart>()))
        {
            var part = p;
            part.OnProjectileHit.AddListener(_ => hits.Add(part));
        }
        var first = Part(left, PartType.Head);
        var second = Part(right, PartType.Head);
        // Set after the frames have run, because building the weapon writes its own cool down into
        // this field. At zero, the second click one step later is accepted.
        _gun.m_CoolDown = 0f;

        _gun.DoShoot(ScreenPointOf(first), Vector3.Zero);
        // A single step separates the clicks, while both shots share one m_DummyTarget. A shot
        // that read that target late would follow the second click.
        Host.Step();
        _gun.DoShoot(ScreenPointOf(second), Vector3.Zero);
        Host.RunUntil(() => hits.Count >= 2, 240);

        // Either part may be struck first: [second, first] gets the sort keys 1 and 0 and comes
        // out as [first, second]. Two hits on one part still fail.
        Assert.Equal([first, second], hits.Take(2).OrderBy(h => h == first ? 0 : 1));
        Assert.Equal(2, hits.Count);

        // The sky above them: nothing under the pointer, so the aim is the fixed depth along the ray.
        var sky = new Vector2(640f, 700f);
        // The cool down is still zero here, so this click is accepted and moves the target at
        // once, with no step needed.
        _gun.DoShoot(sky, Vector3.Zero);
        Assert.Equal(_camera.ScreenToWorldPoint(new Vector3(sky, _gun.m_RayDepth)), _gun.m_DummyTarget!.Position);
    }
}
