namespace Stickshot.App.Audio;

/// <summary>
/// Whether the machine has a sound device, found out without opening one: opening a device that is not there makes
/// the sound library print dozens of error lines. On Linux a sound server's socket or an ALSA card counts; other
/// systems always have a default device and are taken at their word.
/// </summary>
public static class SoundDeviceProbe
{
    public static bool Available() => !OperatingSystem.IsLinux() || LinuxDeviceFound(Environment.GetEnvironmentVariable, File.Exists, ReadCards);

    /// <summary>The Linux rule, with the environment and the file system passed in.</summary>
    public static bool LinuxDeviceFound(Func<string, string?> env, Func<string, bool> exists, Func<string?> readCards)
    {
        if (!string.IsNullOrEmpty(env("PULSE_SERVER"))) return true;
        var runtimeDir = env("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtimeDir)
            && (exists(Path.Combine(runtimeDir, "pulse", "native")) || exists(Path.Combine(runtimeDir, "pipewire-0"))))
            return true;
        var cards = readCards();
        return cards != null && cards.Trim().Length > 0 && !cards.Contains("no soundcards", StringComparison.OrdinalIgnoreCase);
    }

    static string? ReadCards()
    {
        try { return File.ReadAllText("/proc/asound/cards"); }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }
}
