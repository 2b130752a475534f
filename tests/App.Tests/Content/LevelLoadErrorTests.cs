using Engine;
using Engine.Content;
using Engine.Hosting;
using Engine.Scenes;
using Stickshot.App;

namespace App.Tests.Content;

/// <summary>A level of a designer's content copy is broken: the game says where, and does not stand still on the start-up scene.</summary>
public class LevelLoadErrorTests : IDisposable
{
    readonly ContentCopy _content = new();
    readonly string _data = Path.Combine(Path.GetTempPath(), "stickshot-loaderror-" + Guid.NewGuid().ToString("N")[..12]);
    readonly int _line;

    public LevelLoadErrorTests() =>
        _line = _content.Replace("scenes/Street.scene.json", "\"type\": \"LevelProbMaterials\"", "\"type\": \"LevelProbMaterialz\"");

    public void Dispose()
    {
        _content.Dispose();
        if (Directory.Exists(_data)) Directory.Delete(_data, recursive: true);
    }

    [Fact]
    public void The_error_screen_shows_the_file_and_line_and_its_button_goes_back()
    {
        using var host = new HeadlessHost();
        using var log = new LogRecorder();
        // A pass through the start-up scene that goes straight into the level (the home screen is not asked for).
        Stickshot.Screens.HomeRequest.For(host.Runtime).Pending = false;
        Assert.True(GameBoot.LoadContent(null, _content.Root));
        host.RunFrames(5);

        var screen = Assert.Single(SceneObject.FindObjectsOfType<LoadErrorScreen>());
        Assert.Equal(1, screen.FailedBuildIndex);
        Assert.StartsWith($"scenes/Street.scene.json:{_line}:", screen.Message!.Value);
        Assert.Contains("LevelProbMaterialz", screen.Message.Value);
        Assert.True(screen.BackButton!.SceneObject.ActiveInHierarchy);

        var loaded = new List<int>();
        host.Runtime.Scenes.SceneLoaded += (scene, _) => loaded.Add(scene.BuildIndex);
        screen.BackButton.OnClick.Invoke();
        host.RunFrames(2);
        Assert.Equal(0, loaded[0]); // the start-up scene, which stops at the home screen
        Assert.False(screen.IsAlive); // the screen went with the scene it stood on
        host.RunFrames(10);
        Assert.NotNull(Stickshot.Screens.HomeScreen.instance);
    }

    [Fact]
    public void Headless_the_run_ends_non_zero_with_the_located_error()
    {
        var error = new StringWriter();
        var previous = Console.Error;
        Console.SetError(error);
        int code;
        // The bot presses Play on the home screen, as a player would.
        try { code = CommandLine.Run(["--headless", "--bot", "--content", _content.Root, "--data-dir", _data]); }
        finally { Console.SetError(previous); }

        Assert.Equal(1, code);
        Assert.Contains($"A level could not be loaded: scenes/Street.scene.json:{_line}:", error.ToString());
    }
}
