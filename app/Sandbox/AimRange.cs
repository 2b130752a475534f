using System.CommandLine;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Input;
using Engine.Physics;
using Engine.Rendering;
using Norv.Framework.ComponentAssetLinking.Builtins;
using Stickshot.App.Desktop;
using Stickshot.App.Input;

namespace Stickshot.App.Sandbox;

/// <summary>
/// `stickshot aim-range`: the shipped player rig on a floor facing zombies standing still at 3, 10 and 30 m, for trying the
/// aim by hand and for the window tests. A click fires the gun through the clicked point. It prints
/// "aim-range ready" with each target's window pixel (origin top left) as NAME=x,y, then "aim-range hit NAME" for the
/// first body part each projectile hits. With --ultimate PATH it arms the ultimate shot, fires it at a 30 m zombie
/// and saves PATH in the middle of the slow motion, then quits.
/// </summary>
public static class AimRange
{
    // One zombie per target, so that a hit (and the push it gives what stands around it) moves no other target.
    static readonly (string Name, float Distance, float Sideways, SingleEnemyPart.EnemyPartType Target)[] Zombies =
    [
        // Placed so that no zombie stands in front of another on the screen: the far ones in the gap between the near ones.
        ("near", 3f, -0.7f, SingleEnemyPart.EnemyPartType.Head), ("near", 3f, 0.7f, SingleEnemyPart.EnemyPartType.LeftHand),
        ("mid", 10f, -5f, SingleEnemyPart.EnemyPartType.Head), ("mid", 10f, 5f, SingleEnemyPart.EnemyPartType.LeftHand),
        ("far", 30f, -0.8f, SingleEnemyPart.EnemyPartType.Head), ("far", 30f, 0.8f, SingleEnemyPart.EnemyPartType.LeftHand),
    ];

    public static Command Command()
    {
        var frames = new Option<int>("--frames") { Description = "Stop after this many frames (0: until the window closes).", DefaultValueFactory = _ => 0 };
        var ultimate = new Option<string?>("--ultimate") { Description = "Fire an ultimate shot and save a screenshot of its slow motion here." };
        var cmd = new Command("aim-range", "Shoot at standing zombies at 3, 10 and 30 m.") { Hidden = true };
        cmd.Options.Add(frames);
        cmd.Options.Add(ultimate);
        cmd.SetAction(parse => Run(parse.GetValue(frames), parse.GetValue(ultimate)));
        return cmd;
    }

    static int Run(int frameLimit, string? ultimatePath)
    {
        var console = new ConsoleLogSink { MinimumLevel = LogLevel.Warning };
        Log.AddSink(console);
        var rt = new Runtime(new RaylibInputBackend());
        try
        {
            var desktop = new DesktopHost(rt) { FrameLimit = frameLimit, TargetFrameRate = 60 };
            foreach (var pass in DesktopPasses.Create(rt)) desktop.AddPass(pass);
            GameBoot.Install(rt);
            ContentSceneSource.Install(ContentFolder.Find() ?? throw new DirectoryNotFoundException("No content folder found."));
            var range = Build();
            range.UltimatePath = ultimatePath;
            desktop.Run();
            return range.Failed ? 1 : 0;
        }
        finally
        {
            rt.Dispose();
            Log.RemoveSink(console);
        }
    }

    static Range Build()
    {
        RenderSettings.AmbientLight = new Color(0.46f, 0.49f, 0.56f);
        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = Rotations.Euler(48f, -35f, 0f);
        var light = sun.AddComponent<Light>();
        light.Intensity = 0.95f;

        var floor = new SceneObject("Floor") { Layer = PhysicsLayers.NameToLayer("Environment") };
        floor.AddComponent<MeshFilter>().Mesh = Primitives.Plane(200f, 200f, 4);
        floor.AddComponent<MeshRenderer>().SharedMaterial = new Material(ShaderKind.Lit, new Color(0.55f, 0.58f, 0.55f), "Floor");
        var ground = new SceneObject("Ground") { Layer = floor.Layer };
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(200f, 1f, 200f);

        var rig = Resources.Load<Template>("Templates/Player/PlayerRig")!.Instantiate(Vector3.Zero, Quaternion.Identity);
        var view = rig.Transform.Find("Player Camera")!;
        var camera = new SceneObject("Main Camera").AddComponent<Camera>();
        camera.Transform.Position = view.Position;
        camera.Transform.Rotation = view.Rotation;
        camera.FieldOfView = 55f;
        Resources.Load<CameraAssetLink>("Links/MainCamera")!.Link(camera);

        var meter = new SceneObject("Ultimate Meter").AddComponent<UltimateShotController>();
        meter.m_AutoRunUltimateShot = false;

        var range = new SceneObject("Aim Range").AddComponent<Range>();
        range.Gun = rig.GetComponentInChildren<GunController>()!;
        range.Camera = camera;
        range.Meter = meter;
        var zombie = Resources.Load<Template>("Templates/Zombies/Zombie")!;
        foreach (var (name, distance, sideways, target) in Zombies)
            range.Zombies.Add((name, target, zombie.Instantiate(new Vector3(sideways, 0f, distance), Rotations.Euler(0f, 180f, 0f))));
        return range;
    }

    sealed class Range : Behaviour
    {
        public GunController Gun = null!;
        public Camera Camera = null!;
        public UltimateShotController Meter = null!;
        public readonly List<(string Name, SingleEnemyPart.EnemyPartType Target, SceneObject Zombie)> Zombies = new();
        public string? UltimatePath;
        public bool Failed;
        int _frames;
        float _ultimateFiredAt = -1f;
        readonly HashSet<SceneObject> _reported = new();

        protected override void Update()
        {
            _frames++;
            // Bodies are chosen before their first frame: report once they stand.
            if (_frames == 5) Report();
            if (_frames > 5 && UltimatePath == null && InputQuery.GetButtonDown(PointerButton.Left))
            {
                // Each click is told, with where it was and whether the gun took it, so a missed hit explains itself.
                var at = Runtime.Current.Input.PointerPosition;
                bool ready = Time.GameTime >= Gun.NextShootTime;
                Gun.DoShoot(at, Vector3.Zero);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"aim-range click {at.X:0},{Runtime.Current.Input.ScreenSize.Y - at.Y:0} {(ready ? "fired" : "cooling down")}"));
            }
            if (UltimatePath != null) Ultimate();
        }

        void Report()
        {
            // Targets hold still where they were reported: their idle sway would move a part off its point.
            foreach (var (_, _, zombie) in Zombies)
                foreach (var animator in zombie.GetComponentsInChildren<Engine.Animation.Animator>()) animator.Enabled = false;
            float h = Runtime.Current.Input.ScreenSize.Y;
            var line = new System.Text.StringBuilder("aim-range ready");
            foreach (var (name, target, zombie) in Zombies)
                foreach (var part in zombie.GetComponentsInChildren<SingleEnemyPart>())
                {
                    var zone = $"{name}-{part.PartType}";
                    part.OnProjectileHit.AddListener(hit => Hit(zone, hit));
                    if (part.PartType != target) continue;
                    var (min, max) = part.GetComponent<Collider>()!.Bounds;
                    var s = Camera.WorldToScreenPoint((min + max) * 0.5f);
                    line.Append(CultureInfo.InvariantCulture, $" {zone}={s.X:0},{h - s.Y:0}");
                }
            Console.WriteLine(line.ToString());
        }

        void Hit(string zone, Collision hit)
        {
            // The first part each projectile meets is its hit; what it passes through afterwards is not.
            var projectile = hit.Transform.SceneObject;
            if (!_reported.Add(projectile)) return;
            Console.WriteLine($"aim-range hit {zone}");
        }

        void Ultimate()
        {
            if (_frames == 20)
            {
                Meter.isActivated = true;
                var chest = Zombies[4].Zombie.GetComponentsInChildren<SingleEnemyPart>().First(p => p.PartType == SingleEnemyPart.EnemyPartType.Chest);
                var (min, max) = chest.GetComponent<Collider>()!.Bounds;
                var s = Camera.WorldToScreenPoint((min + max) * 0.5f);
                Gun.DoShoot(new Vector2(s.X, s.Y), Vector3.Zero);
            }
            if (_ultimateFiredAt < 0f && Time.TimeScale < 1f) _ultimateFiredAt = Time.UnscaledTime;
            if (_ultimateFiredAt >= 0f && Time.UnscaledTime - _ultimateFiredAt >= 0.3f)
            {
                if (Time.TimeScale >= 1f) Failed = true;
                Raylib_cs.Rlgl.DrawRenderBatchActive();
                DesktopHost.TakeScreenshot(UltimatePath!);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"aim-range ultimate saved timescale={Time.TimeScale:0.00}"));
                UltimatePath = null;
                Runtime.Current.RequestQuit();
            }
            if (_frames > 600 && _ultimateFiredAt < 0f)
            {
                Failed = true;
                Console.WriteLine("aim-range ultimate never slowed time");
                UltimatePath = null;
                Runtime.Current.RequestQuit();
            }
        }
    }
}
