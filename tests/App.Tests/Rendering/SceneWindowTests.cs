using System.Numerics;
using Engine.Hosting;
using Engine.Rendering;
using Raylib_cs;
using Stickshot.App.Sandbox;
using Stickshot.App.Tests.Window;
using Xunit.Abstractions;

namespace Stickshot.App.Tests.Rendering;

/// <summary>
/// Draws the sandbox scene in a real window (a child process, so that a native crash cannot take the test run
/// down), saves a screenshot and checks its pixels against where our own camera maths puts things.
/// </summary>
// Its windows open on the virtual screen the pointer tests click on: one window test at a time.
[Collection(Stickshot.App.Tests.Game.GameWindowCollection.Name)]
public class SceneWindowTests
{
    readonly ITestOutputHelper _out;
    public SceneWindowTests(ITestOutputHelper output) => _out = output;

    [SkippableFact]
    [Trait("Category", "Window")]
    public void Sandbox_shows_axes_fog_shadow_and_particles_where_the_camera_maths_says()
    {
        Skip.If(VirtualDisplay.SkipReason != null, VirtualDisplay.SkipReason);
        var shot = Path.Combine(Path.GetTempPath(), $"stickshot-render-{Environment.ProcessId}.png");
        File.Delete(shot);
        RunApp($"--sandbox --frames 30 --screenshot \"{shot}\"");
        Assert.True(File.Exists(shot), "the app saved no screenshot");

        var pixels = Screenshot.Load(shot);
        var expect = Expected(pixels.Width, pixels.Height);
        _out.WriteLine($"screenshot {pixels.Width}x{pixels.Height}: {shot}");

        var red = pixels.At(expect.RedBox);
        var green = pixels.At(expect.GreenSphere);
        var blue = pixels.At(expect.BlueCapsule);
        _out.WriteLine($"red box {expect.RedBox} {red}, green sphere {expect.GreenSphere} {green}, blue capsule {expect.BlueCapsule} {blue}");
        Assert.True(expect.RedBox.X > pixels.Width / 2f, "the red box at +X must project right of the centre");
        Assert.True(Dominant(red, 0), $"red box pixel is {red}");
        Assert.True(expect.GreenSphere.Y > pixels.Height / 2f, "the green sphere at +Y must project above the centre");
        Assert.True(Dominant(green, 1), $"green sphere pixel is {green}");
        Assert.True(Dominant(blue, 2), $"blue capsule pixel is {blue}");

        // Fog: the floor far away, just under the horizon, has the fog colour; the floor near by does not.
        var fog = SandboxScene.FogColor;
        foreach (var far in expect.FarFloor)
        {
            var c = pixels.At(far);
            _out.WriteLine($"far floor {far} {c}");
            Assert.True(Near(c, fog, 0.06f), $"far floor at {far} is {c}, fog is {fog}");
        }
        var near = pixels.At(expect.NearFloor);
        Assert.False(Near(near, fog, 0.1f), $"near floor {near} should not be fogged");

        // Shadow: the floor under the floating sphere, along the light, is darker than open floor beside it.
        var shadow = pixels.At(expect.SphereShadow);
        var open = pixels.At(expect.OpenFloor);
        _out.WriteLine($"shadow {expect.SphereShadow} {shadow}, open floor {expect.OpenFloor} {open}");
        Assert.True(Luma(shadow) < Luma(open) * 0.85f, $"shadow {shadow} vs open floor {open}");

        // Particles: warm specks around the emitter, over the blue sky.
        int warm = pixels.Count(expect.ParticleArea, c => c.X > c.Z + 0.25f && c.X > 0.6f);
        _out.WriteLine($"warm particle pixels: {warm}");
        Assert.True(warm >= 20, $"only {warm} particle pixels near the emitter");
    }

    [SkippableFact]
    [Trait("Category", "Window")]
    public void Both_smoothings_soften_the_edges_that_drawing_without_them_leaves_stepped()
    {
        Skip.If(VirtualDisplay.SkipReason != null, VirtualDisplay.SkipReason);
        var mixed = new Dictionary<string, int>();
        foreach (var mode in new[] { "off", "fxaa", "multisample" })
        {
            var shot = Path.Combine(Path.GetTempPath(), $"stickshot-aa-{mode}-{Environment.ProcessId}.png");
            File.Delete(shot);
            RunApp($"--sandbox --frames 30 --antialiasing {mode} --screenshot \"{shot}\"");
            var pixels = Screenshot.Load(shot);
            File.Delete(shot);
            // The red box stays where the camera puts it whatever the smoothing.
            Assert.True(Dominant(pixels.At(Expected(pixels.Width, pixels.Height).RedBox), 0), $"{mode}: the red box is not there");
            mixed[mode] = pixels.MixedEdgePixels();
            _out.WriteLine($"{mode}: {mixed[mode]} pixels part way across an edge");
        }
        Assert.True(mixed["fxaa"] > 2 * mixed["off"], $"fxaa left the edges stepped: {mixed["fxaa"]} mixed pixels against {mixed["off"]} without smoothing");
        Assert.True(mixed["multisample"] > 2 * mixed["off"], $"multisampling left the edges stepped: {mixed["multisample"]} mixed pixels against {mixed["off"]} without smoothing");
    }

    static bool Dominant(Vector3 c, int channel)
    {
        float v = channel == 0 ? c.X : channel == 1 ? c.Y : c.Z;
        float o1 = channel == 0 ? c.Y : c.X, o2 = channel == 2 ? c.Y : c.Z;
        return v > 0.3f && v > o1 * 1.6f && v > o2 * 1.6f;
    }

    static bool Near(Vector3 c, Engine.Color target, float tolerance) =>
        MathF.Abs(c.X - target.R) < tolerance && MathF.Abs(c.Y - target.G) < tolerance && MathF.Abs(c.Z - target.B) < tolerance;

    static float Luma(Vector3 c) => 0.3f * c.X + 0.59f * c.Y + 0.11f * c.Z;

    sealed record Points(Vector2 RedBox, Vector2 GreenSphere, Vector2 BlueCapsule, Vector2[] FarFloor, Vector2 NearFloor,
        Vector2 SphereShadow, Vector2 OpenFloor, (Vector2 Min, Vector2 Max) ParticleArea);

    /// <summary>Screen points (pixels from the bottom left) of the sandbox's landmarks, from the engine's camera.</summary>
    static Points Expected(int width, int height)
    {
        using var host = new HeadlessHost();
        host.Runtime.Input.ScreenSize = new Vector2(width, height);
        var cam = SandboxScene.Build();
        Vector2 P(Vector3 w) { var s = cam.WorldToScreenPoint(w); return new Vector2(s.X, s.Y); }
        var light = RenderWorld.Current.Sun!.Direction;
        var sphere = SandboxScene.GreenSpherePosition;
        var shadow = sphere + light * (-sphere.Y / light.Y);
        var pa = P(SandboxScene.ParticlePosition + new Vector3(-1.2f, 1.4f, 0f));
        var pb = P(SandboxScene.ParticlePosition + new Vector3(1.2f, -0.2f, 0f));
        return new Points(
            P(SandboxScene.RedBoxPosition),
            P(SandboxScene.GreenSpherePosition),
            P(SandboxScene.BlueCapsulePosition),
            // To the right, away from the particles drifting on the left.
            new[] { P(new Vector3(60f, 0f, 150f)), P(new Vector3(110f, 0f, 220f)) },
            P(new Vector3(-0.5f, 0f, -6f)),
            P(shadow),
            P(shadow + new Vector3(2.2f, 0f, 0f)),
            (Vector2.Min(pa, pb), Vector2.Max(pa, pb)));
    }

    static void RunApp(string arguments) =>
        AppProcess.Run(arguments, TimeSpan.FromMinutes(2), "the app did not finish within two minutes");
}

/// <summary>A PNG read back through raylib's image loader (no window needed), with the origin at the bottom left.</summary>
internal sealed class Screenshot
{
    readonly Raylib_cs.Color[] _pixels;
    public int Width { get; }
    public int Height { get; }

    Screenshot(int w, int h, Raylib_cs.Color[] pixels) { Width = w; Height = h; _pixels = pixels; }

    public static unsafe Screenshot Load(string path)
    {
        var image = Raylib.LoadImage(path);
        try
        {
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var data = new ReadOnlySpan<Raylib_cs.Color>(image.Data, image.Width * image.Height).ToArray();
            return new Screenshot(image.Width, image.Height, data);
        }
        finally { Raylib.UnloadImage(image); }
    }

    /// <summary>The colour at a point in pixels from the bottom left, averaged over 3 × 3 pixels.</summary>
    public Vector3 At(Vector2 p)
    {
        int cx = (int)MathF.Round(p.X), cy = Height - 1 - (int)MathF.Round(p.Y);
        var sum = Vector3.Zero;
        int n = 0;
        for (int dy = -1; dy <= 1; dy++)
        for (int dx = -1; dx <= 1; dx++)
        {
            int x = Math.Clamp(cx + dx, 0, Width - 1), y = Math.Clamp(cy + dy, 0, Height - 1);
            var c = _pixels[y * Width + x];
            sum += new Vector3(c.R, c.G, c.B) / 255f;
            n++;
        }
        return sum / n;
    }

    /// <summary>
    /// Pixels that lie between a strongly different left and right neighbour, a good way from both: the blended
    /// pixels of a smoothed edge. A stepped edge has next to none (each pixel takes one side's colour).
    /// </summary>
    public int MixedEdgePixels()
    {
        int count = 0;
        for (int y = 0; y < Height; y++)
        for (int x = 1; x + 1 < Width; x++)
        {
            var l = Rgb(_pixels[y * Width + x - 1]);
            var r = Rgb(_pixels[y * Width + x + 1]);
            float across = Vector3.Distance(l, r);
            if (across < 0.25f) continue;
            var c = Rgb(_pixels[y * Width + x]);
            if (Vector3.Distance(c, l) > 0.25f * across && Vector3.Distance(c, r) > 0.25f * across) count++;
        }
        return count;
    }

    static Vector3 Rgb(Raylib_cs.Color c) => new Vector3(c.R, c.G, c.B) / 255f;

    /// <summary>Pixels whose red, green or blue differs from <paramref name="other"/>'s by more than <paramref name="threshold"/> levels, and the largest difference.</summary>
    public (int Differing, int Worst) Difference(Screenshot other, int threshold)
    {
        int differing = 0, worst = 0;
        for (int i = 0; i < _pixels.Length; i++)
        {
            var a = _pixels[i];
            var b = other._pixels[i];
            int d = Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B)));
            worst = Math.Max(worst, d);
            if (d > threshold) differing++;
        }
        return (differing, worst);
    }

    public int Count((Vector2 Min, Vector2 Max) area, Func<Vector3, bool> test)
    {
        int count = 0;
        for (int y = (int)area.Min.Y; y <= (int)area.Max.Y; y++)
        for (int x = (int)area.Min.X; x <= (int)area.Max.X; x++)
        {
            if (x < 0 || y < 0 || x >= Width || y >= Height) continue;
            var c = _pixels[(Height - 1 - y) * Width + x];
            if (test(new Vector3(c.R, c.G, c.B) / 255f)) count++;
        }
        return count;
    }
}
