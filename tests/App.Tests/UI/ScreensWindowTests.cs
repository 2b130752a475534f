using System.Diagnostics;
using System.Numerics;
using System.Text.Json;
using Stickshot.App.Tests.Rendering;
using Stickshot.App.Tests.Window;
using Xunit.Abstractions;

namespace Stickshot.App.Tests.UI;

/// <summary>
/// The home screen, settings, pause and coin flight in a real window, worked with the X pointer and keys (xdotool) as
/// a player works them: home, Settings, the master-volume slider dragged, Back, Play, Escape (pause, game time
/// stopped), Resume; the bot then finishes the level and the payout's coins fly. The program quits, starts again, and
/// the volume and the coins are still there. Pictures of the home, settings, pause and coin-flight screens are saved
/// in "screens-window" beside the test assembly.
/// </summary>
[Collection(Stickshot.App.Tests.Game.GameWindowCollection.Name)]
public class ScreensWindowTests
{
    // Where the layout puts things in a 1280 × 720 window (pixels from the top left, as the pointer counts).
    // Buttons are clicked at their centre and recognised by their colour beside the label.
    static readonly Vector2 PlayButton = new(1020, 210), PlayButtonPlain = new(850, 180);
    static readonly Vector2 SettingsButton = new(1020, 420);
    static readonly Vector2 SettingsBack = new(810, 605), SettingsBackPlain = new(665, 580);
    static readonly Vector2 ResumeButton = new(640, 250), ResumeButtonPlain = new(445, 220);
    const float MasterSliderY = 335, MasterSliderLeft = 486, MasterSliderWidth = 388;

    readonly ITestOutputHelper _out;
    public ScreensWindowTests(ITestOutputHelper output) => _out = output;

    [SkippableFact]
    [Trait("Category", "Window")]
    public void Home_settings_pause_and_flying_coins_work_with_the_real_pointer_and_what_was_set_survives_a_restart()
    {
        Skip.If(VirtualDisplay.SkipReason != null, VirtualDisplay.SkipReason);
        Skip.If(!OperatingSystem.IsLinux() || !File.Exists("/usr/bin/xdotool"), "xdotool drives the pointer on Linux only: install the Debian package xdotool.");
        var folder = Path.Combine(AppContext.BaseDirectory, "screens-window");
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        Directory.CreateDirectory(folder);
        var data = Path.Combine(Path.GetTempPath(), "stickshot-screens-window-" + Guid.NewGuid().ToString("N"));
        var shots = Path.Combine(data, "screenshots");
        try
        {
            string output;
            using (var app = RunningApp.Start($"--bot-level-only --verbose --screenshot \"{Path.Combine(folder, "level1")}.png\" --data-dir \"{data}\""))
            {
                XDo("mousemove 640 700"); // over the window, where keys go without a window manager
                var home = WaitFor(shots, "home", folder, s => IsGreen(s.At(Up(PlayButtonPlain))), app);
                Assert.True(GoldIn(home, new Vector2(70, 60), new Vector2(640, 150)) > 2000, "the game's name is not on the home screen");

                Click(SettingsButton);
                // In place once its title and its Back button are where the layout puts them (not sliding any more).
                WaitFor(shots, "settings", folder, s => GoldIn(s, new Vector2(500, 75), new Vector2(780, 135)) > 800 && IsGreen(s.At(Up(SettingsBackPlain))), app);

                // The master volume: dragged with the button held from the right end to a fifth of the way.
                Drag(new Vector2(MasterSliderLeft + MasterSliderWidth - 6, MasterSliderY), new Vector2(MasterSliderLeft + 0.2f * MasterSliderWidth, MasterSliderY));
                Thread.Sleep(500);
                Click(SettingsBack);
                WaitFor(shots, "home-again", folder, s => IsGreen(s.At(Up(PlayButtonPlain))), app);

                Click(PlayButton);
                Thread.Sleep(4000); // the level loads behind its overlay
                // On a busy machine the level may still be loading 4 s on, and a key then is no pause: pressed again.
                for (int attempt = 0; ; attempt++)
                {
                    Key("Escape");
                    try
                    {
                        WaitFor(shots, "pause", folder, s => GoldIn(s, new Vector2(500, 90), new Vector2(780, 160)) > 800 && IsGreen(s.At(Up(ResumeButtonPlain))), app,
                            tries: attempt < 2 ? 12 : 40);
                        break;
                    }
                    catch (Xunit.Sdk.XunitException) when (attempt < 2) { }
                }
                Thread.Sleep(1000);
                Click(ResumeButton);
                output = app.WaitForExit(TimeSpan.FromMinutes(4));
            }
            _out.WriteLine(output);
            Assert.Contains("bot: Street won", output);

            // Game time stood still for the whole pause.
            var paused = Line(output, "[PauseController] Paused: game time stopped at ");
            var resumed = Line(output, "[PauseController] Resumed at ");
            Assert.Equal(paused.Split(' ')[^2], resumed.Split(' ')[^2]);
            Assert.True(File.Exists(Path.Combine(folder, "level1-coins.png")), "no picture of the coins in flight");
            CopyTo(folder, Path.Combine(folder, "level1-coins.png"), "coin-flight");

            var (volume, coins) = Stored(data);
            Assert.InRange(volume, 0.1f, 0.3f);
            Assert.True(coins > 0, "the level paid no coins");

            // The program starts again: the home screen shows, and the stored values stand.
            using (var again = RunningApp.Start($"--verbose --frames 120 --screenshot \"{Path.Combine(folder, "restart.png")}\" --data-dir \"{data}\""))
                _out.WriteLine(again.WaitForExit(TimeSpan.FromMinutes(1)));
            Assert.Equal((volume, coins), Stored(data));
            Assert.True(IsGreen(Screenshot.Load(Path.Combine(folder, "restart.png")).At(Up(PlayButtonPlain))), "the restart did not open on the home screen");
        }
        finally
        {
            if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        }
        _out.WriteLine($"pictures in {folder}");
    }

    static (float Volume, int Coins) Stored(string data)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "prefs.json")));
        float volume = -1f;
        int coins = -1;
        Find(doc.RootElement, "stickshot.settings.master_volume", e => volume = e.GetSingle());
        Find(doc.RootElement, "stickshot.coins", e => coins = e.GetInt32());
        return (volume, coins);
    }

    // The value under a key, wherever the file's layout keeps it.
    static void Find(JsonElement e, string key, Action<JsonElement> take)
    {
        if (e.ValueKind == JsonValueKind.Object)
            foreach (var p in e.EnumerateObject())
            {
                if (p.Name == key) take(p.Value.ValueKind == JsonValueKind.Object && p.Value.TryGetProperty("value", out var v) ? v : p.Value);
                else Find(p.Value, key, take);
            }
        else if (e.ValueKind == JsonValueKind.Array)
            foreach (var item in e.EnumerateArray()) Find(item, key, take);
    }

    static string Line(string output, string start) =>
        output.Split('\n').Select(l => l.Trim()).FirstOrDefault(l => l.Contains(start, StringComparison.Ordinal))
        ?? throw new Xunit.Sdk.XunitException($"no line with \"{start}\"");

    /// <summary>Presses F12 until the window's own screenshot shows what <paramref name="ready"/> looks for; keeps it as NAME.png.</summary>
    static Screenshot WaitFor(string shots, string name, string folder, Func<Screenshot, bool> ready, RunningApp app, int tries = 40)
    {
        Screenshot? last = null;
        for (int i = 0; i < tries; i++)
        {
            app.ThrowIfExited();
            int before = Directory.Exists(shots) ? Directory.GetFiles(shots).Length : 0;
            Key("F12");
            for (int w = 0; w < 20 && (Directory.Exists(shots) ? Directory.GetFiles(shots).Length : 0) == before; w++) Thread.Sleep(100);
            var newest = Directory.Exists(shots) ? Directory.GetFiles(shots).OrderBy(File.GetLastWriteTimeUtc).LastOrDefault() : null;
            if (newest != null)
            {
                // The window writes the file after the frame: wait until it stops growing.
                for (long size = -1; size != new FileInfo(newest).Length; Thread.Sleep(150)) size = new FileInfo(newest).Length;
                last = Screenshot.Load(newest);
                if (ready(last)) { CopyTo(folder, newest, name); return last; }
            }
            Thread.Sleep(400);
        }
        if (last != null) CopyTo(folder, Directory.GetFiles(shots).OrderBy(File.GetLastWriteTimeUtc).Last(), name + "-last");
        throw new Xunit.Sdk.XunitException($"the {name} screen did not show" + (last == null ? " (no screenshot was taken)" : $" (the last picture is {name}-last.png)"));
    }

    static void CopyTo(string folder, string file, string name) => File.Copy(file, Path.Combine(folder, name + ".png"), overwrite: true);

    static Vector2 Up(Vector2 fromTop) => new(fromTop.X, 719 - fromTop.Y);

    /// <summary>Gold pixels in a rectangle given from the top left.</summary>
    static int GoldIn(Screenshot s, Vector2 min, Vector2 max) => s.Count((Up(new Vector2(min.X, max.Y)), Up(new Vector2(max.X, min.Y))), IsGold);

    static bool IsGreen(Vector3 c) => c.Y > 0.55f && c.Y > c.X * 1.3f && c.Y > c.Z * 1.3f;
    static bool IsGold(Vector3 c) => c.X > 0.8f && c.Y > 0.6f && c.Z < 0.45f;

    static void Click(Vector2 at)
    {
        XDo($"mousemove {at.X:0} {at.Y:0}");
        Thread.Sleep(150);
        XDo("click 1");
        Thread.Sleep(150);
    }

    static void Drag(Vector2 from, Vector2 to)
    {
        XDo($"mousemove {from.X:0} {from.Y:0}");
        Thread.Sleep(150);
        XDo("mousedown 1");
        for (int i = 1; i <= 8; i++)
        {
            var p = Vector2.Lerp(from, to, i / 8f);
            Thread.Sleep(50);
            XDo($"mousemove {p.X:0} {p.Y:0}");
        }
        Thread.Sleep(150);
        XDo("mouseup 1");
    }

    static void Key(string key) => XDo("key " + key);

    static void XDo(string arguments)
    {
        var psi = new ProcessStartInfo("xdotool", arguments) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        psi.Environment["DISPLAY"] = VirtualDisplay.Display;
        using var p = Process.Start(psi)!;
        p.WaitForExit(5000);
    }

    /// <summary>The program running on the test display while the test works its window.</summary>
    sealed class RunningApp : IDisposable
    {
        readonly Process _process;
        readonly Task<string> _stdout, _stderr;

        RunningApp(Process p)
        {
            _process = p;
            _stdout = p.StandardOutput.ReadToEndAsync();
            _stderr = p.StandardError.ReadToEndAsync();
        }

        public static RunningApp Start(string arguments)
        {
            var dll = typeof(CommandLine).Assembly.Location;
            var psi = new ProcessStartInfo("dotnet", $"\"{dll}\" {arguments}")
            {
                RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
                WorkingDirectory = Path.GetDirectoryName(dll)!,
            };
            psi.Environment["DISPLAY"] = VirtualDisplay.Display;
            return new RunningApp(Process.Start(psi)!);
        }

        public void ThrowIfExited()
        {
            if (_process.HasExited) throw new Xunit.Sdk.XunitException($"the app ended early with {_process.ExitCode}:\n{_stdout.Result}\n{_stderr.Result}");
        }

        public string WaitForExit(TimeSpan within)
        {
            if (!_process.WaitForExit(within)) throw new Xunit.Sdk.XunitException("the app did not end in time");
            Assert.True(_process.ExitCode == 0, $"the app exited with {_process.ExitCode}:\n{_stdout.Result}\n{_stderr.Result}");
            return _stdout.Result;
        }

        public void Dispose()
        {
            if (!_process.HasExited) _process.Kill(entireProcessTree: true);
            _process.Dispose();
        }
    }
}
