using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Content;
using Engine.Hosting;
using Engine.Physics;
using Engine.Tweening;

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
        // The first event a level writes (its start) would otherwise make the event writer ready in that frame.
        Engine.Services.EventFile.WarmUp();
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
            CrowdScene.Build(new CrowdMix(Zombies: 8, Bodies: 4, Projectiles: 8), projectilesIntoWalkers: true);
            // A rig turning and walking to its next stop, and a score counting up, as a level's first seconds have.
            var rig = new SceneObject("Warm-up rig").Transform;
            rig.TweenRotate(new Vector3(0f, 135f, 0f), 0.4f);
            rig.TweenMove(new Vector3(0f, 0f, 5f), 0.4f);
            Tweens.To(rig, static r => (int)r.Position.Z, static (r, z) => r.Position = r.Position with { Y = z }, 100, 0.4f);
            // Half the steps on the physics worker threads, as a level steps while a heap of ragdolls is awake.
            Physics.Settings.Multithreaded = true;
            host.RunFrames(Frames / 2);
            Physics.Settings.Multithreaded = false;
            host.RunFrames(Frames - Frames / 2);
        }
        catch (Exception)
        {
            // Only a head start: whatever stops it (a broken content folder, say), the game's own start tells it in its words.
        }
    }
}
