using System.CommandLine;
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Rendering;
using Raylib_cs;
using Stickshot.App.Rendering;
using EngineColor = Engine.Color;
using Material = Engine.Rendering.Material;
using Mesh = Engine.Rendering.Mesh;

namespace Stickshot.App.Sandbox;

/// <summary>
/// `stickshot instancing-check --out DIR`: a crowd of repeated meshes (1,200 of them: more than the instance buffer
/// first holds) under a soft-shadowed sun and fog, drawn by the game's renderer with repeated meshes instanced, then
/// with every mesh on its own, then instanced again, into DIR/instanced.png, DIR/separate.png and
/// DIR/instanced-again.png, for the window tests to compare. Prints "instancing-check instanced_draws=N
/// separate_draws=M". Nothing in the scene moves, so the pictures differ only in how they were drawn.
/// </summary>
public static class InstancingCheck
{
    const int Width = 480, Height = 270;

    public static Command Command()
    {
        var output = new Option<string>("--out") { Description = "Folder for the three pictures.", Required = true };
        var cmd = new Command("instancing-check", "Draw a crowd of repeated meshes instanced and one by one, for comparison.") { Hidden = true };
        cmd.Options.Add(output);
        cmd.SetAction(parse => Run(parse.GetValue(output)!));
        return cmd;
    }

    static int Run(string folder)
    {
        Directory.CreateDirectory(folder);
        using var host = new HeadlessHost();
        host.Runtime.Input.ScreenSize = new Vector2(Width, Height);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(Width, Height, "Stickshot instancing check");
        try
        {
            using var renderer = new SceneRenderer();
            Build();
            host.Step();
            int instanced = Draw(renderer, instancing: true, Path.Combine(folder, "instanced.png"));
            int separate = Draw(renderer, instancing: false, Path.Combine(folder, "separate.png"));
            Draw(renderer, instancing: true, Path.Combine(folder, "instanced-again.png"));
            Console.WriteLine($"instancing-check instanced_draws={instanced} separate_draws={separate}");
            return 0;
        }
        finally { Raylib.CloseWindow(); }
    }

    static int Draw(SceneRenderer renderer, bool instancing, string path)
    {
        renderer.Instancing = instancing;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        renderer.Render(RenderWorld.Current, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        var image = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        return renderer.DrawCount;
    }

    // Rows of boxes, spheres (with coarser stand-ins, drawn far away) and capsules, turned and some stretched, in a
    // shared colour, a renderer's own copy of it, a second colour and an unlit one; the far rows lie beyond the shadow
    // distance, so that groups mix members inside and outside the light's box.
    static void Build()
    {
        RenderSettings.AmbientLight = new EngineColor(0.46f, 0.49f, 0.56f);
        RenderSettings.Fog = true;
        RenderSettings.FogMode = FogMode.Linear;
        RenderSettings.FogColor = new EngineColor(0.78f, 0.84f, 0.90f);
        RenderSettings.FogStartDistance = 15f;
        RenderSettings.FogEndDistance = 90f;
        RenderSettings.Shadows = true;
        RenderSettings.ShadowDistance = 25f;

        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = Rotations.Euler(50f, -35f, 0f);
        var light = sun.AddComponent<Light>();
        light.Shadows = LightShadows.Soft;
        light.ShadowStrength = 0.8f;

        Solid("Floor", Primitives.Plane(300f, 300f, 4), new Material(ShaderKind.Lit, new EngineColor(0.55f, 0.62f, 0.50f)), new Vector3(0f, 0f, 40f), Quaternion.Identity, Vector3.One);
        var sphere = Primitives.Sphere(0.35f, 16, 10);
        sphere.LowDetail = Primitives.Sphere(0.35f, 8, 5);
        var meshes = new[] { Primitives.Box(new Vector3(0.6f)), sphere, Primitives.Capsule(0.2f, 0.9f, Axis.Y, 12, 3) };
        var red = new Material(ShaderKind.Lit, new EngineColor(0.85f, 0.2f, 0.15f));
        var materials = new[] { red, new Material(red), new Material(ShaderKind.Lit, new EngineColor(0.2f, 0.4f, 0.9f)), new Material(ShaderKind.Unlit, new EngineColor(0.95f, 0.8f, 0.2f)) };
        for (int i = 0; i < 1200; i++)
        {
            int column = i % 40, row = i / 40;
            var position = new Vector3((column - 19.5f) * 1.1f, 0.5f, 2f + row * 2.2f);
            var scale = i % 5 == 0 ? new Vector3(1f, 1.6f, 0.7f) : Vector3.One;
            Solid("Member", meshes[i % 3], materials[i / 3 % 4], position, Rotations.Euler(0f, i * 23f, i % 7 * 9f), scale);
        }

        var cam = new SceneObject("Camera");
        cam.Transform.Position = new Vector3(0f, 7f, -9f);
        cam.Transform.LookAt(new Vector3(0f, 0f, 18f));
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.FarClip = 200f;
        camera.BackgroundColor = new EngineColor(0.52f, 0.70f, 0.88f);
    }

    static void Solid(string name, Mesh mesh, Material material, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        o.Transform.Rotation = rotation;
        o.Transform.LocalScale = scale;
        o.AddComponent<MeshFilter>().Mesh = mesh;
        o.AddComponent<MeshRenderer>().SharedMaterial = material;
    }
}
