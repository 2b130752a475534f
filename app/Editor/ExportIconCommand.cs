using System.CommandLine;
using Stickshot.App.Release;

namespace Stickshot.App.Editor;

/// <summary>
/// <c>app editor export-icon PATH</c>: writes the game's icon, as a PNG (the Linux desktop entry's) or, for a path
/// ending in ".icns", as the macOS application icon. The release build calls it.
/// </summary>
public static class ExportIconCommand
{
    public static Command Create()
    {
        var path = new Argument<string>("PATH") { Description = "PNG file to write (its folder is made when missing)." };
        var size = new Option<int>("--size") { Description = "Width and height in pixels.", DefaultValueFactory = _ => 256 };
        var command = new Command("export-icon", "Write the game's icon as a PNG file.");
        command.Arguments.Add(path);
        command.Options.Add(size);
        command.SetAction(parse => Run(parse.GetValue(path)!, parse.GetValue(size)));
        return command;
    }

    public static int Run(string path, int size)
    {
        if (size is < 16 or > 1024)
        {
            Console.Error.WriteLine($"export-icon: --size must be between 16 and 1024, not {size}");
            return 2;
        }
        try
        {
            bool icns = path.EndsWith(".icns", StringComparison.OrdinalIgnoreCase);
            if (!(icns ? GameIcon.ExportIcns(path) : GameIcon.Export(path, size)))
            {
                Console.Error.WriteLine($"export-icon: could not write {Path.GetFullPath(path)}");
                return 1;
            }
            Console.WriteLine(Path.GetFullPath(path));
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"export-icon: cannot write {path}: {e.Message}");
            return 1;
        }
    }
}
