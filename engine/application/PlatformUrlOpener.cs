using System.Diagnostics;

namespace Engine;

/// <summary>Hands a checked web address to the platform's opener (xdg-open, open, explorer) without a shell.</summary>
public static class PlatformUrlOpener
{
    public static bool Open(Uri address)
    {
        var program = AppFolders.CurrentPlatform switch
        {
            PlatformKind.Windows => "explorer.exe",
            PlatformKind.MacOS => "open",
            _ => "xdg-open",
        };
        // The address travels as one argument, never through a shell, so nothing in it can become a command.
        var start = new ProcessStartInfo(program) { UseShellExecute = false, CreateNoWindow = true };
        start.ArgumentList.Add(address.AbsoluteUri);
        try
        {
            using var process = Process.Start(start);
            if (process == null)
            {
                Log.Error("Could not open {0}: {1} did not start.", address.AbsoluteUri, program);
                return false;
            }
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Error("Could not open {0} with {1}: {2}", address.AbsoluteUri, program, e.Message);
            return false;
        }
    }
}
