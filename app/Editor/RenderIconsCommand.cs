/*
 * Loads each weapon asset through a headless engine and photographs its shop model in a hidden
 * raylib window. Run sets up one light and one orthographic camera for all weapons, then takes the
 * weapons in turn: instantiate, Frame, Draw, Save, tint, Save, destroy. The models share one
 * render world, so each must be gone before the next is drawn. The raylib calls that draw need the
 * window open, which is why all of the drawing sits inside the try that closes it.
 */
using System.CommandLine;
using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Hosting;
using Engine.Rendering;
using Raylib_cs;
using Stickshot.App.Rendering;
using EngineColor = Engine.Color;

namespace Stickshot.App.Editor;

/// <summary>
/// <c>app editor render-icons</c>: draws every weapon's shop model from the side with the game's own renderer and
/// writes its two icons as PNG files, the coloured one and the locked one (the same picture, darkened to a
/// silhouette), where the weapon's <c>m_ColorIcon</c> and <c>m_BlackIcon</c> point. Needs a display (a virtual one
/// does: <c>xvfb-run -a dotnet run --project app -- editor render-icons</c>).
/// </summary>
public static class RenderIconsCommand
{
    /// <summary>
    /// Draw renders at this multiple of the icon size and shrinks the result: a 128 pixel icon is
    /// drawn at 256.
    /// </summary>
    const int Supersample = 2;

    public static Command Create()
    {
        var content = new Option<string?>("--content") { Description = "The content folder (default: the nearest content/ with a build.json)." };
        var command = new Command("render-icons", "Render every weapon's shop model into its coloured and locked icon.");
        command.Options.Add(content);
        command.SetAction(parse => Run(parse.GetValue(content), Console.Out));
        return command;
    }

    /// <summary>
    /// Returns 2 without a content folder, 1 without weapon files, otherwise 0, even when some
    /// weapons were skipped.
    /// </summary>
    public static int Run(string? contentDir, TextWriter output)
    {
        var root = contentDir ?? ContentFolder.Find();
        if (root == null || !Directory.Exists(root))
        {
            output.WriteLine("render-icons: no content folder found (looked for content/build.json above the working directory and the program)");
            return 2;
        }
        using var host = new HeadlessHost();
        using var library = new ContentLibrary(Path.GetFullPath(root));
        // Ordinal order keeps the sequence of icons and output lines the same whatever the file
        // system or culture.
        var weaponFiles = Directory.GetFiles(Path.Combine(library.ResourcesRoot, "Weapons"), "*.asset.json").Order(StringComparer.Ordinal).ToArray();
        if (weaponFiles.Length == 0)
        {
            output.WriteLine($"render-icons: no weapon assets under {library.ResourcesRoot}/Weapons");
            return 1;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // The flag only counts if set before InitWindow. The window's 64 by 64 size does not limit
        // the icons, which are drawn into a render texture.
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(64, 64, "Stickshot icons");
        try
        {
            // Declared inside the try so that it is disposed before the finally closes the window
            // and its graphics context.
            using var renderer = new SceneRenderer(shadowMapSize: 256);
            RenderSettings.Shadows = false;
            RenderSettings.Fog = false;
            RenderSettings.AmbientLight = new EngineColor(0.55f, 0.57f, 0.62f);
            var sun = new SceneObject("Icon Sun").AddComponent<Light>();
            sun.Transform.Rotation = Rotations.Euler(35f, -60f, 0f);
            sun.Intensity = 0.9f;
            var cameraObject = new SceneObject("Icon Camera");
            var camera = cameraObject.AddComponent<Camera>();
            camera.Orthographic = true;
            // The camera clears nothing, so the transparent background set in Draw remains around
            // the weapon.
            camera.ClearFlags = CameraClearFlags.Nothing;
            camera.NearClip = 0.05f;
            camera.FarClip = 20f;

            foreach (var file in weaponFiles)
            {
                // "Weapons/Pistol.asset.json" becomes the resources path "Weapons/Pistol".
                var path = "Weapons/" + Path.GetFileName(file)[..^".asset.json".Length];
                if (library.LoadAsset(path) is not WeaponScriptable weapon) continue;
                if (weapon.Shop3DModel == null || weapon.m_ColorIcon == null || weapon.m_BlackIcon == null)
                {
                    output.WriteLine($"render-icons: {path} has no shop model or no icon paths; skipped");
                    continue;
                }
                var model = weapon.Shop3DModel.Instantiate();
                host.Step();
                // The coloured icon's width sets both sides of both pictures; the locked icon's
                // own size is not read.
                int size = (int)weapon.m_ColorIcon.PixelSize.X;
                Frame(camera, model);
                var image = Draw(renderer, size);
                // The coloured icon must be saved first, because the tint below changes this same
                // image in place. It multiplies each channel, so a red of 200 becomes about 22
                // (200 × 28 / 255), while alpha is kept.
                Save(image, library, weapon.m_ColorIcon.Path, output);
                // The locked icon: the same outline, nearly black, so the player sees the shape but not the weapon.
                Raylib.ImageColorTint(ref image, new Raylib_cs.Color(28, 30, 36, 255));
                Save(image, library, weapon.m_BlackIcon.Path, output);
                Raylib.UnloadImage(image);
                SceneObject.Destroy(model);
                host.Step();
            }
            return 0;
        }
        finally { Raylib.CloseWindow(); }
    }

    // A side view, barrel to the right, with the model's bounds filling the picture.
    static void Frame(Camera camera, SceneObject model)
    {
        var bounds = default(Bounds);
        // The first renderer replaces the default bounds instead of extending them; otherwise the
        // world origin would always be counted in. A model without renderers keeps the empty
        // bounds.
        bool first = true;
        foreach (var r in model.GetComponentsInChildren<MeshRenderer>())
        {
            if (first) { bounds = r.Bounds; first = false; }
            else bounds.Encapsulate(r.Bounds);
        }
        var centre = bounds.Center;
        camera.Transform.Position = centre + new Vector3(5f, 0.6f, 0f);
        camera.Transform.LookAt(centre);
        // The view is along X, so Z runs across the picture and Y up it, and the larger
        // half-extent decides the scale. With extents Y 0.15 and Z 0.5 the size is max(0.25, 0.5)
        // × 1.12 = 0.56, a 12% margin.
        camera.OrthographicSize = MathF.Max(bounds.Extents.Y + 0.1f, bounds.Extents.Z) * 1.12f;
    }

    /// <summary>
    /// The caller owns the returned image and must unload it.
    /// </summary>
    static Image Draw(SceneRenderer renderer, int size)
    {
        int big = size * Supersample;
        var target = Raylib.LoadRenderTexture(big, big);
        Raylib.BeginDrawing();
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        renderer.Render(RenderWorld.Current, big, big);
        Raylib.EndTextureMode();
        Raylib.EndDrawing();
        // Copies the pixels out of the texture, so it has to come before the texture is unloaded.
        var image = Raylib.LoadImageFromTexture(target.Texture);
        Raylib.UnloadRenderTexture(target);
        // Render textures come out upside down; a smaller copy smooths the edges.
        Raylib.ImageFlipVertical(ref image);
        Raylib.ImageResize(ref image, size, size);
        return image;
    }

    static void Save(Image image, ContentLibrary library, string contentPath, TextWriter output)
    {
        // Icon paths are relative to the content root, not the resources folder, and use forward
        // slashes.
        var file = Path.Combine(library.ContentRoot, contentPath.Replace('/', Path.DirectorySeparatorChar));
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        Raylib.ExportImage(image, file);
        output.WriteLine(file);
    }
}
