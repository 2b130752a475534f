/*
 * Follows a chest knock-down from the shots to the splash on the wall, in the first shipped level.
 * It picks a zombie with a suitable wall behind it, fires real projectiles at its chest until
 * enough hits have counted, then waits for the splash object and checks that it lies at a wall.
 * The zombie is searched for instead of named, so the level may change as long as one such zombie
 * remains.
 */
using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Physics;
using Engine.Scenes;
using Game.Tests.Gameplay;
using PartType = SingleEnemyPart.EnemyPartType;

namespace Game.Tests.Content;

/// <summary>A chest knock-down in a shipped level drags the body to a wall of the level, where it leaves a splash.</summary>
public class DraggedBodyContentTests : GameFixture
{
    public DraggedBodyContentTests() : base(1f / 60f) =>
        ContentSceneSource.Install(ContentFolder.Find() ?? throw new DirectoryNotFoundException("no content folder"));

    [Fact]
    public void A_body_knocked_down_by_the_chest_is_dragged_to_a_probe_wall_and_splashes_it()
    {
        SceneManager.LoadScene(1);
        Host.RunFrames(3);
        var player = Assert.IsType<PlayerController>(PlayerController.instance);
        var projectile = Resources.Load<SceneObject>("Templates/Projectiles/Projectile")!;

        // The zombie with a wall behind it, within the distance a dragger covers.
        SingleEnemy? zombie = null;
        // Both stay null when no zombie qualifies, and the assertion after the loop reports that
        // before either is used.
        SingleEnemyPart? chest = null;
        foreach (var candidate in SceneObject.FindObjectsOfType<SingleEnemy>())
        {
            var zone = candidate.GetComponentsInChildren<SingleEnemyPart>().Single(p => p.PartType == PartType.Chest);
            var away = zone.Transform.Position - player.Transform.Position;
            // Dropping the height keeps the ray level, pointing from the player through the
            // zombie.
            away.Y = 0f;
            // The ray starts 0.7 above the zombie's base, not at its chest, so it looks for a wall
            // low down where a dragged body travels.
            var low = new Vector3(zone.Transform.Position.X, candidate.Transform.Position.Y + 0.7f, zone.Transform.Position.Z);
            // The shift turns the layer number into a mask with that one bit set, and the ray
            // reaches 9 units. The nearest surface hit must itself be tagged Probe; a wall hidden
            // behind other scenery does not count.
            if (Physics.Raycast(low, Vector3.Normalize(away), out var hit, 9f, 1 << PhysicsLayers.NameToLayer("Environment"))
                && TriggerCollisionTag.TypeOf(hit.Collider.Transform) == TriggerCollisionTag.TagType.Probe)
            {
                (zombie, chest) = (candidate, zone);
                break;
            }
        }
        Assert.True(zombie != null, "no zombie of level 1 stands with a probe wall behind it");

        // A hit zombie flinches, so a shot may take a hand on its way: shoot until the chest has counted enough.
        for (int shot = 0; shot < 8 && chest!.HitCounter < chest.m_ChestKnockDownCount; shot++)
        {
            // Read again for each shot because the chest moves with the flinching body. The
            // projectile starts 0.8 units from it on the player's side, and 30 frames give it half
            // a second to hit.
            var target = chest.Transform.Position;
            var from = target + Vector3.Normalize(player.Transform.Position - target) * 0.8f;
            SceneObject.Instantiate(projectile, from, Quaternion.Identity, null).Transform.LookAt(target);
            Host.RunFrames(30);
        }
        Assert.False(zombie!.isMoving);
        // An instantiated template carries its name with "(Clone)" added, which is how the splash
        // is found among all objects.
        var splashName = zombie.WallDeathSplash!.Root.Name + "(Clone)";
        Transform? splash = null;
        // The condition also stores the transform it finds, so the check below can use its
        // position. The limit of 150 ends the wait if no splash comes.
        Assert.True(Host.RunUntil(() => (splash = SceneObject.FindObjectsOfType<Transform>().FirstOrDefault(t => t.SceneObject.Name == splashName)) != null, 150),
            "the dragged body never splashed a wall");
        // A splash in the open air would satisfy the wait above; this demands a Probe surface
        // within half a unit of it.
        Assert.Contains(Physics.OverlapSphere(splash!.Position, 0.5f, 1 << PhysicsLayers.NameToLayer("Environment")),
            c => TriggerCollisionTag.TypeOf(c.Transform) == TriggerCollisionTag.TagType.Probe);
        Assert.Empty(LogLines.Errors);
    }
}
