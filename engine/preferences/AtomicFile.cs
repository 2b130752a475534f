namespace Engine;

/// <summary>
/// Replaces a file so that a reader always finds either the old content or the new, never a half-written file:
/// the new content goes to a temporary file in the same folder, is flushed to the disk, then renamed over the old.
/// </summary>
public static class AtomicFile
{
    /// <summary>The temporary file of this process: two programs saving the same file at once (two copies of the
    /// game) each write their own and the last rename wins, instead of one failing on the other's open file.</summary>
    public static string TempPathFor(string path) => $"{path}.{Environment.ProcessId}.tmp";

    /// <param name="beforeReplace">Runs after the temporary file is complete and before the rename (tests interrupt here).</param>
    public static void Write(string path, ReadOnlySpan<byte> content, Action<string>? beforeReplace = null)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        var temp = TempPathFor(path);
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(content);
                stream.Flush(flushToDisk: true);
            }
            KeepMode(path, temp);
            beforeReplace?.Invoke(temp);
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            // The temporary file holds only the failed attempt; the old file is untouched.
            TryDelete(temp);
            throw;
        }
    }

    // The replacement keeps the permissions the user gave the old file (a private 600 file stays private).
    static void KeepMode(string path, string temp)
    {
        if (OperatingSystem.IsWindows() || !File.Exists(path)) return;
        File.SetUnixFileMode(temp, File.GetUnixFileMode(path));
    }

    static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
