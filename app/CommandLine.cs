using System.CommandLine;
using Engine;
using Engine.Audio;
using Engine.Hosting;
using Stickshot.App.Audio;
using Stickshot.App.Desktop;
using Stickshot.App.Editor;

namespace Stickshot.App;

/// <summary>The program's command line: play (default), headless runs, content validation and editor commands.</summary>
public static class CommandLine
{
    public static int Run(string[] args)
    {
        var scene = new Option<string?>("--scene") { Description = "Open this scene file (a path under content/) instead of the first scene of the build." };
        var headless = new Option<bool>("--headless") { Description = "Run without a window, sound or input device." };
        var frames = new Option<int>("--frames") { Description = "Stop after this many frames (0: until the game quits or the window closes)." };
        var dataDir = new Option<string?>("--data-dir") { Description = "Keep saves and logs in this folder instead of the platform's data folder." };
        var screenshot = new Option<string?>("--screenshot") { Description = "Save a screenshot to this PNG path after --frames frames." };
        var sandbox = new Option<bool>("--sandbox") { Description = "Show the code-built rendering sandbox instead of the game's content." };
        var content = new Option<string?>("--content") { Description = "Play the content in this folder (a copy a designer edits) instead of the game's own." };
        var dev = new Option<bool>("--dev") { Description = "Developer shortcuts: P finishes the level, E fires." };
        var verbose = new Option<bool>("--verbose") { Description = "Also print information lines (they always go to the log file)." };
        var bot = new Option<bool>("--bot") { Description = "With --headless: a bot plays every level of the build and reports the results." };
        var drawEvery = new Option<int>("--draw-every") { Description = "With --bot in a window: draw only every Nth frame, so that an unattended run gets through faster." };
        var antialiasing = new Option<string?>("--antialiasing") { Description = "How the 3D view smooths its edges: auto (the default: multisample on a GPU, fxaa under software GL), multisample, fxaa or off." };
        antialiasing.Validators.Add(result =>
        {
            var text = result.GetValueOrDefault<string?>();
            if (text != null && Rendering.AntialiasingChoice.Parse(text) == null)
                result.AddError($"--antialiasing: \"{text}\" is none of auto, multisample, fxaa, off.");
        });
        var botLevelOnly = new Option<bool>("--bot-level-only") { Description = "With --bot in a window: the mouse and keys leave the home screen and pause; the bot plays the level." };

        var root = new RootCommand("Stickshot: a zombie rail-shooter. Click to shoot.");
        root.Options.Add(scene);
        root.Options.Add(headless);
        root.Options.Add(frames);
        root.Options.Add(dataDir);
        root.Options.Add(screenshot);
        root.Options.Add(sandbox);
        root.Options.Add(bot);
        root.Options.Add(botLevelOnly);
        root.Options.Add(drawEvery);
        root.Options.Add(dev);
        root.Options.Add(content);
        root.Options.Add(verbose);
        root.Options.Add(antialiasing);
        foreach (var option in root.Options)
            if (option is VersionOption) option.Action = new PrintVersion();
        root.Subcommands.Add(ValidateCommand.Create());
        var editor = new Command("editor", "Editor operations on content files.");
        editor.Subcommands.Add(ExportSoundsCommand.Create());
        editor.Subcommands.Add(CaptureRagdollCommand.Create());
        editor.Subcommands.Add(RenderIconsCommand.Create());
        editor.Subcommands.Add(ExportIconCommand.Create());
        root.Subcommands.Add(editor);
        root.SetAction(parse =>
        {
            var options = new PlayOptions
            {
                ScenePath = parse.GetValue(scene),
                Headless = parse.GetValue(headless),
                Frames = parse.GetValue(frames),
                DataDir = parse.GetValue(dataDir),
                ScreenshotPath = parse.GetValue(screenshot),
                Sandbox = parse.GetValue(sandbox),
                Bot = parse.GetValue(bot) || parse.GetValue(botLevelOnly),
                BotLevelOnly = parse.GetValue(botLevelOnly),
                DrawEvery = Math.Max(1, parse.GetValue(drawEvery)),
                Developer = parse.GetValue(dev),
                ContentDir = parse.GetValue(content),
                Verbose = parse.GetValue(verbose),
                Antialiasing = Rendering.AntialiasingChoice.Parse(parse.GetValue(antialiasing)) ?? Rendering.Antialiasing.Auto,
            };
            return Play(options);
        });
        root.Subcommands.Add(Stickshot.App.Sandbox.UiDemo.Command());
        root.Subcommands.Add(Stickshot.App.Sandbox.AimRange.Command());
        root.Subcommands.Add(Stickshot.App.Sandbox.InstancingCheck.Command());
        return Invoke(root, args);
    }

    /// <summary>
    /// Runs a command line. An exception out of a command's action is logged with its stack (into the log file when
    /// one is open), the last-chance steps save preferences, and the exit code is <see cref="CrashExitCode"/>; the
    /// library's own handler would only print it.
    /// </summary>
    public static int Invoke(RootCommand root, string[] args)
    {
        var invocation = new InvocationConfiguration { EnableDefaultExceptionHandler = false };
        try { return root.Parse(args).Invoke(invocation); }
        catch (Exception e)
        {
            UnhandledExceptionHook.Report(e);
            return CrashExitCode;
        }
    }

    /// <summary>The exit code of a run that ended on an exception nothing handled (EX_SOFTWARE).</summary>
    public const int CrashExitCode = 70;

    // The version the project file sets, whichever program hosts this command line (the game or a test runner).
    sealed class PrintVersion : System.CommandLine.Invocation.SynchronousCommandLineAction
    {
        public override int Invoke(ParseResult parseResult)
        {
            parseResult.InvocationConfiguration.Output.WriteLine(Release.ProgramInfo.Version);
            return 0;
        }
    }

    public sealed class PlayOptions
    {
        public string? ScenePath;
        public bool Headless;
        public int Frames;
        public string? DataDir;
        public string? ScreenshotPath;
        public bool Sandbox;
        public bool Bot;
        public bool BotLevelOnly;
        public int DrawEvery = 1;
        public bool Developer;
        public string? ContentDir;
        public bool Verbose;
        public Rendering.Antialiasing Antialiasing = Rendering.Antialiasing.Auto;
    }

    static int Play(PlayOptions o)
    {
        // Before the game's runtime and its logs exist: the level's code is compiled while nobody waits for it.
        if (!o.Sandbox) StartupWarmUp.Run(o.ContentDir);
        // The console shows warnings and errors (and the program's own result lines); information goes to the log
        // file, and to the console too with --verbose.
        var console = new ConsoleLogSink { MinimumLevel = o.Verbose ? LogLevel.Info : LogLevel.Warning };
        Log.AddSink(console);
        // Preference file, log file and crash hook, in the platform's folders or in --data-dir.
        var services = Application.Configure(o.DataDir, Product.Info);
        // A termination signal asks the running engine to quit; the run then ends the way a normal quit does.
        using var signals = QuitSignals.Listen();
        try
        {
            int code = PlayIn(o, services);
            return signals.ExitCode ?? code;
        }
        catch (Exception e)
        {
            // Logged with its stack while the log file is still open; the last steps save preferences.
            UnhandledExceptionHook.Report(e);
            return CrashExitCode;
        }
        finally
        {
            services.Dispose();
            Log.RemoveSink(console);
        }
    }

    static int PlayIn(PlayOptions o, EngineServices services)
    {
        if (o.Headless)
        {
            using var host = new HeadlessHost();
            host.Runtime.DeveloperMode = o.Developer;
            if (o.Bot) host.Runtime.SeedChance(BotPlayer.Seed);
            services.Attach(host.Runtime);
            using var errors = new LogRecorder();
            // Headless, nobody can press "Back" on the error screen: a level that fails to load ends the run.
            string? loadFailure = null;
            host.Runtime.Scenes.SceneLoadFailed += (index, error) =>
            {
                loadFailure ??= LoadErrorScreen.Describe(index, error);
                Console.Error.WriteLine("A level could not be loaded: " + loadFailure);
                host.Runtime.RequestQuit();
            };
            if (!GameBoot.LoadContent(o.ScenePath, o.ContentDir)) return 1;
            if (o.Bot)
            {
                int botCode = BotPlayer.Run(host, errors, Console.Out);
                return loadFailure != null ? 1 : botCode;
            }
            host.RunFrames(1);
            Log.Info("First frame run {0:0} ms after start", Release.ProgramInfo.MillisecondsSinceProcessStart());
            host.RunFrames((o.Frames > 0 ? o.Frames : 600) - 1);
            int errorCount = errors.Errors.Count();
            Console.WriteLine($"headless: frames={host.Runtime.Clock.FrameCount} errors={errorCount}");
            return errorCount == 0 && loadFailure == null ? 0 : 1;
        }
        if (o.Bot) return BotWindow.Run(o.ScreenshotPath, Console.Out, o.BotLevelOnly, o.DrawEvery, services);
        var rt = new Runtime { DeveloperMode = o.Developer };
        services.Attach(rt);
        rt.InputBackend = new Stickshot.App.Input.RaylibInputBackend();
        try
        {
            var desktop = new DesktopHost(rt) { FrameLimit = o.Frames, ScreenshotPath = o.ScreenshotPath };
            AudioSystem.For(rt).UseBackend(RaylibAudioBackend.Create());
            foreach (var pass in DesktopPasses.Create(rt, o.Antialiasing)) desktop.AddPass(pass);
            if (o.Sandbox) Sandbox.SandboxScene.Build();
            else if (!GameBoot.LoadContent(o.ScenePath, o.ContentDir, out var failure))
            {
                desktop.ShowFatalMessage("Stickshot cannot start",
                    $"{failure}\nReinstall the game, or keep its content folder beside the program.\nThe log is in {Application.LogFolder}.");
                return 1;
            }
            else if (o.ScenePath == null) Sandbox.SandboxScene.ShowIfNothingToDraw();
            desktop.Run();
        }
        finally { rt.Dispose(); }
        return 0;
    }
}
