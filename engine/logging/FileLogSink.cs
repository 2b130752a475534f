using System.Globalization;
using System.Text;

namespace Engine;

/// <summary>
/// Writes log lines to one file per run, named after the run's start time ("stickshot-20261222-214800-123.log"),
/// and keeps only the newest few runs' files in its folder. Every line is flushed as it is written, so a crash loses
/// nothing that was logged before it.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const string FilePrefix = "stickshot-";
    public const string FileExtension = ".log";
    public const int DefaultKeptRuns = 5;

    readonly object _lock = new();
    StreamWriter? _writer;

    FileLogSink(string path, StreamWriter writer)
    {
        FilePath = path;
        _writer = writer;
    }

    /// <summary>The file this run writes to.</summary>
    public string FilePath { get; }

    /// <summary>
    /// Makes the folder if needed, opens a new file for this run and removes the oldest run files so that
    /// <paramref name="keptRuns"/> remain, this one included. Does not register itself with <see cref="Log"/>.
    /// </summary>
    public static FileLogSink Open(string folder, int keptRuns = DefaultKeptRuns, DateTime? startTime = null)
    {
        if (keptRuns < 1) throw new ArgumentOutOfRangeException(nameof(keptRuns), keptRuns, "At least the current run's log must be kept.");
        Directory.CreateDirectory(folder);
        var stem = FilePrefix + (startTime ?? DateTime.Now).ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        for (int attempt = 1; ; attempt++)
        {
            // Two runs started in the same millisecond get "_2", "_3": still after the first when names are sorted.
            var path = Path.Combine(folder, attempt == 1 ? stem + FileExtension : $"{stem}_{attempt}{FileExtension}");
            FileStream stream;
            try { stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete); }
            catch (IOException) when (File.Exists(path) && attempt < 100) { continue; }
            var writer = new StreamWriter(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false));
            var sink = new FileLogSink(path, writer);
            RemoveOldRuns(folder, keptRuns, path);
            return sink;
        }
    }

    /// <summary>The run files in a folder, oldest first.</summary>
    public static string[] RunFiles(string folder)
    {
        if (!Directory.Exists(folder)) return [];
        var files = Directory.GetFiles(folder, FilePrefix + "*" + FileExtension);
        Array.Sort(files, StringComparer.Ordinal);
        return files;
    }

    static void RemoveOldRuns(string folder, int keptRuns, string current)
    {
        var files = RunFiles(folder);
        int excess = files.Length - keptRuns;
        for (int i = 0; i < files.Length && excess > 0; i++)
        {
            if (string.Equals(files[i], current, StringComparison.Ordinal)) continue;
            try { File.Delete(files[i]); excess--; }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning("Could not remove the old log file {0}: {1}", files[i], e.Message);
                excess--;
            }
        }
    }

    public void Write(in LogEntry entry)
    {
        var line = Log.Describe(entry);
        lock (_lock)
        {
            if (_writer == null) return;
            _writer.WriteLine(line);
            _writer.Flush();
        }
    }

    /// <summary>Pushes what was written to the disk itself, not just to the operating system.</summary>
    public void FlushToDisk()
    {
        lock (_lock)
        {
            if (_writer == null) return;
            _writer.Flush();
            ((FileStream)_writer.BaseStream).Flush(flushToDisk: true);
        }
    }

    public void Dispose()
    {
        lock (_lock)
        {
            if (_writer == null) return;
            _writer.Flush();
            _writer.Dispose();
            _writer = null;
        }
    }
}
