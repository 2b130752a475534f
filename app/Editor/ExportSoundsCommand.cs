/*
 * Renders each cue of GameCues.All, then each theme of MusicThemes.All, into an audio clip and
 * saves it in the folder given on the command line, through Write. Run's result is the command's
 * exit code: 0 when all is written, 1 when the folder or a file cannot be.
 */
using System.CommandLine;
using Engine.Audio;

namespace Stickshot.App.Editor;

/// <summary><c>app editor export-sounds DIR</c>: writes every synthesised game cue and music loop as a WAV file, to listen to them.</summary>
public static class ExportSoundsCommand
{
    public static Command Create()
    {
        var dir = new Argument<string>("DIR") { Description = "Folder to write the WAV files to (made when missing)." };
        var command = new Command("export-sounds", "Write every synthesised sound cue and music loop as a WAV file.");
        command.Arguments.Add(dir);
        command.SetAction(parse => Run(parse.GetValue(dir)!));
        return command;
    }

    static void Write(string folder, AudioClip clip)
    {
        // The clip's own name is the file name, so two clips of one name would share a path.
        var path = Path.Combine(folder, clip.Name + ".wav");
        WavFile.Save(path, clip);
        Console.WriteLine($"{path} ({clip.Length:0.00} s)");
    }

    public static int Run(string folder)
    {
        try
        {
            var full = Path.GetFullPath(folder);
            Directory.CreateDirectory(full);
            foreach (var cue in GameCues.All)
                Write(full, GameCues.Make(cue));
            foreach (var theme in MusicThemes.All)
                Write(full, MusicThemes.Make(theme));
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // Files written before the failure stay in the folder.
            Console.Error.WriteLine($"export-sounds: cannot write to {folder}: {e.Message}");
            return 1;
        }
    }
}
