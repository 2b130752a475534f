using Stickshot.App.Tests.Window;

namespace Stickshot.App.Tests.Game;

/// <summary>
/// The bot playing the game in a real window (a child process) with a data folder of its own, its pictures saved as
/// "game-window/STEM-MOMENT.png" beside the test assembly. Pictures of an earlier run are deleted first, so a check
/// never reads a stale one.
/// </summary>
static class BotWindowRun
{
    public static string PictureFolder => Path.Combine(AppContext.BaseDirectory, "game-window");

    /// <summary>Plays and returns the program's output; <paramref name="preferences"/> is the saved file the player starts with.</summary>
    public static string Play(string stem, string[] moments, string arguments, TimeSpan within, string whatTimedOut,
        string? preferences = null)
    {
        Directory.CreateDirectory(PictureFolder);
        var pictures = PathOf(stem);
        foreach (var moment in moments) File.Delete($"{pictures}-{moment}.png");
        var data = Path.Combine(Path.GetTempPath(), $"stickshot-{stem}-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        if (preferences != null) File.WriteAllText(Path.Combine(data, "prefs.json"), preferences);
        try { return AppProcess.Run($"--bot {arguments} --data-dir \"{data}\" --screenshot \"{pictures}.png\"", within, whatTimedOut); }
        finally { if (Directory.Exists(data)) Directory.Delete(data, recursive: true); }
    }

    /// <summary>The picture of one moment of a run.</summary>
    public static string Picture(string stem, string moment) => $"{PathOf(stem)}-{moment}.png";

    static string PathOf(string stem) => Path.Combine(PictureFolder, stem);
}
