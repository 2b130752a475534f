using System.Numerics;
using Engine;
using Engine.Physics;

namespace Stickshot.App;

/// <summary>The numbers of a crowd scene: zombies walking, bodies knocked down, projectiles flying.</summary>
public readonly record struct CrowdMix(int Zombies, int Bodies, int Projectiles);

/// <summary>
/// A level's heaviest moments in one open scene, from the game's own templates: zombies walking in rows towards a
/// target far away, zombie bodies knocked down as ragdolls (thrown back as by a hit in the chest, as the game does)
/// and projectiles, either fired into the first row of walkers or flying side by side over open ground, away from
/// everything. The start-up warm-up plays a small one; the stress benchmarks measure big ones.
/// </summary>
public static class CrowdScene
{
    const int RowLength = 10;
    const float Spacing = 2.2f, RowDepth = 3f;

    /// <summary>Builds the crowd in the running runtime and returns the knocked-down bodies.</summary>
    public static List<SceneObject> Build(CrowdMix mix, bool projectilesIntoWalkers)
    {
        var floor = new SceneObject("Floor") { Layer = PhysicsLayers.NameToLayer("Environment") };
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(400f, 1f, 400f);
        // Far enough, at a slow enough walk, that nobody arrives.
        var target = new SceneObject("Target");
        target.Transform.Position = new Vector3(0f, 0f, -120f);

        var shell = Load("Templates/Zombies/Zombie");
        for (int i = 0; i < mix.Zombies; i++)
        {
            var zombie = shell.Instantiate(new Vector3(Column(i), 0f, 10f + i / RowLength * RowDepth), Rotations.Euler(0f, 180f, 0f));
            var enemy = zombie.GetComponent<SingleEnemy>()!;
            enemy.m_ZombieType = (ZombieTypes)(i % 4);
            enemy.m_MovementSpeed = 0.02f;
            enemy.StartAttack(target.Transform);
        }

        string[] kinds = ["Walker", "Brute", "Skinny", "Hunch"];
        var bodies = new List<SceneObject>();
        for (int i = 0; i < mix.Bodies; i++)
        {
            var body = Load("Templates/Zombies/Bodies/" + kinds[i % 4]).Instantiate(new Vector3(-30f + i % 5 * 3f, 0.3f, 40f + i / 5 * 3f), Quaternion.Identity);
            body.GetComponentInChildren<Engine.Animation.Animator>()!.Enabled = false;
            body.GetComponent<SingleEnemy>()!.FallIntoRagdoll();
            foreach (var rb in body.GetComponentsInChildren<Rigidbody>())
                if (rb.SceneObject.Name is "Spine" or "Head") rb.Velocity = KnockDown;
            bodies.Add(body);
        }

        var projectile = Load("Templates/Projectiles/Projectile");
        for (int i = 0; i < mix.Projectiles; i++)
        {
            if (projectilesIntoWalkers)
            {
                // In front of the first row, at chest and head height: hits, hit zones and the fall of a shot zombie.
                projectile.Instantiate(new Vector3(Column(i), 1.2f + i % 2 * 0.4f, 0f), Quaternion.Identity);
                continue;
            }
            var p = projectile.Instantiate(new Vector3(40f + i % 8 * 1.5f, 3f + i / 8 * 1.5f, 0f), Quaternion.Identity);
            p.GetComponent<DrainBullet>()!.m_LifeTime = 60f;
        }
        return bodies;
    }

    static float Column(int i) => (i % RowLength - 4.5f) * Spacing;

    // The trunk thrown back and a little up.
    static readonly Vector3 KnockDown = new(0f, 0.8f, -4f);

    static Template Load(string path) => Resources.Load<Template>(path) ?? throw new InvalidOperationException($"No template '{path}' in the content.");
}
