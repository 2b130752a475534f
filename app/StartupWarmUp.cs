using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Content;
using Engine.Hosting;
using Engine.Physics;
using NORV.TovikRagdoll;

namespace Stickshot.App;

/// <summary>
/// The level's hot paths run once before the game's own runtime starts: zombies walking, bodies falling as ragdolls
/// and projectiles flying into them, for a second of frames in a runtime of its own that draws, plays and saves
/// nothing and is gone before the game begins. The code a level runs every frame is then compiled (and on its way
/// to fully optimised) before the first level, whose first seconds no longer wait for the compiler.
/// </summary>
public static class StartupWarmUp
{
    public const int Frames = 60;

    /// <summary>Runs the warm-up; does nothing where no content folder is found. Call it before any runtime exists.</summary>
    public static void Run(string? contentDir = null)
    {
        var root = contentDir ?? ContentFolder.Find();
        if (root == null || Runtime.CurrentOrNull != null) return;
        RunAside(root);
        // What the warm-up made is garbage now: collected here, not in the first level's frames.
        GC.Collect();
        GC.WaitForPendingFinalizers();
    }

    static void RunAside(string contentRoot)
    {
        using var host = new HeadlessHost(1f / 60f);
        try
        {
            // It keeps nothing: what it would store goes to memory, whatever store the program has opened.
            host.Runtime.PreferenceStore = new MemoryPreferenceStore();
            GameStartup.Install(host.Runtime);
            // Nobody hears this runtime: its cues are a moment of silence each, not the game's sounds rendered twice.
            var recipes = SynthRecipes.For(host.Runtime);
            foreach (var name in recipes.Names.ToArray()) recipes.Register(name, static () => new Synth(0.01f));
            ContentSceneSource.Install(contentRoot);
            Build();
            host.RunFrames(Frames);
        }
        catch (Exception)
        {
            // Only a head start: whatever stops it (a broken content folder, say), the game's own start tells it in its words.
        }
    }

    static void Build()
    {
        var floor = new SceneObject("Floor") { Layer = PhysicsLayers.NameToLayer("Environment") };
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(100f, 1f, 100f);
        var target = new SceneObject("Target");
        target.Transform.Position = new Vector3(0f, 0f, -60f);

        var zombie = Load("Templates/Zombies/Zombie");
        for (int i = 0; i < 8; i++)
        {
            var z = zombie.Instantiate(new Vector3((i % 4 - 1.5f) * 2.5f, 0f, 8f + i / 4 * 3f), Rotations.Euler(0f, 180f, 0f));
            var enemy = z.GetComponent<SingleEnemy>()!;
            enemy.m_ZombieType = (ZombieTypes)(i % 4);
            enemy.StartAttack(target.Transform);
        }
        string[] kinds = ["Walker", "Brute", "Skinny", "Hunch"];
        for (int i = 0; i < kinds.Length; i++)
        {
            var body = Load("Templates/Zombies/Bodies/" + kinds[i]).Instantiate(new Vector3(-12f + i * 3f, 1f, 20f), Quaternion.Identity);
            body.GetComponentInChildren<Engine.Animation.Animator>()!.Enabled = false;
            body.GetComponentInChildren<TovikRuntimeRagdollGenerator>()!.RestoreRagdoll();
        }
        // Into the walkers: hits, hit zones and the fall of a shot zombie.
        var projectile = Load("Templates/Projectiles/Projectile");
        for (int i = 0; i < 8; i++)
            projectile.Instantiate(new Vector3((i % 4 - 1.5f) * 2.5f, 1.2f + i / 4 * 0.4f, 0f), Quaternion.Identity);
    }

    static Template Load(string path) => Resources.Load<Template>(path) ?? throw new InvalidOperationException($"No template '{path}' in the content.");
}
