using System.Collections.Concurrent;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;

namespace Engine.Services;

/// <summary>
/// An append-only file of events, one JSON object per line, each with its UTC time stamp under "time". Several
/// threads and several processes may append to one file: a process has one writer per file (<see cref="For"/>),
/// which appends whole lines under its lock, each with a single write to a file opened for appending, so lines from
/// different writers never tear or overwrite each other. Past <see cref="MaxBytes"/> the file is renamed aside with a
/// time stamp (the newest <see cref="KeptRotations"/> kept) and a new one begins. Writing never throws to the caller:
/// a file that cannot be written costs a logged error and that one event.
/// </summary>
public sealed partial class EventFile
{
    /// <summary>The size past which the file is rotated.</summary>
    public const long DefaultMaxBytes = 8L * 1024 * 1024;
    public const int KeptRotations = 3;

    // A file on disk has one writer per process whichever runtime appends to it: its lock must be shared.
    static readonly ConcurrentDictionary<string, EventFile> s_files = new(StringComparer.Ordinal);

    readonly object _lock = new();
    int _rotations;

    EventFile(string path) => Path = path;

    /// <summary>The one writer of this process for the file at <paramref name="path"/>.</summary>
    public static EventFile For(string path) => s_files.GetOrAdd(System.IO.Path.GetFullPath(path), static p => new EventFile(p));

    public string Path { get; }

    /// <summary>Rotation size; tests and long sessions may set another.</summary>
    public long MaxBytes { get; set; } = DefaultMaxBytes;

    /// <summary>Appends one line: the time stamp, then what <paramref name="fill"/> writes into the object.</summary>
    public bool Append(Action<Utf8JsonWriter> fill)
    {
        try
        {
            var line = Line(fill);
            lock (_lock)
            {
                Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
                RotateIfFull();
                AppendWholeLine(Path, line.GetBuffer().AsSpan(0, (int)line.Length));
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error("Could not write an event to {0}: {1}", Path, e.Message);
            return false;
        }
    }

    static MemoryStream Line(Action<Utf8JsonWriter> fill)
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("time", DateTime.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            fill(w);
            w.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer;
    }

    /// <summary>
    /// Makes ready, outside any frame, what the first event of a run would otherwise make in its frame (the time
    /// stamp's formatting, the JSON writer's escaping search, the system calls' stubs and the C library's lookup): one
    /// line goes to a scratch file of this process in the temp folder, which is then deleted. Never throws or logs.
    /// </summary>
    public static void WarmUp()
    {
        var scratch = System.IO.Path.Combine(System.IO.Path.GetTempPath(), $"stickshot-event-warm-up-{Environment.ProcessId}.jsonl");
        try
        {
            var line = Line(static w => w.WriteString("token", "warm-up of the event writer"));
            _ = new FileInfo(scratch).Exists;
            AppendWholeLine(scratch, line.GetBuffer().AsSpan(0, (int)line.Length));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException) { }
        finally
        {
            try { File.Delete(scratch); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>Every line written so far (for people and tests); an empty list when the file does not exist.</summary>
    public IReadOnlyList<string> ReadLines()
    {
        lock (_lock)
        {
            if (!File.Exists(Path)) return [];
            using var stream = new FileStream(Path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            using var reader = new StreamReader(stream, Encoding.UTF8);
            var lines = new List<string>();
            while (reader.ReadLine() is { } line) lines.Add(line);
            return lines;
        }
    }

    /// <summary>The rotated-aside files of this event file, oldest first.</summary>
    public string[] RotatedFiles()
    {
        var folder = System.IO.Path.GetDirectoryName(Path)!;
        if (!Directory.Exists(folder)) return [];
        var files = Directory.GetFiles(folder, System.IO.Path.GetFileNameWithoutExtension(Path) + ".*" + System.IO.Path.GetExtension(Path))
            .Where(f => f != Path).ToArray();
        Array.Sort(files, StringComparer.Ordinal);
        return files;
    }

    void RotateIfFull()
    {
        var info = new FileInfo(Path);
        if (!info.Exists || info.Length < MaxBytes) return;
        // A name of its own per rotation: two processes rotating at once each move a different file, and nothing is overwritten.
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture) + "-" + Environment.ProcessId
                    + "-" + (++_rotations).ToString("D6", CultureInfo.InvariantCulture);
        var aside = System.IO.Path.ChangeExtension(Path, null) + "." + stamp + System.IO.Path.GetExtension(Path);
        try { File.Move(Path, aside); }
        catch (FileNotFoundException) { return; } // another process rotated it first
        var rotated = RotatedFiles();
        for (int i = 0; i < rotated.Length - KeptRotations; i++)
        {
            try { File.Delete(rotated[i]); }
            catch (IOException) { }
        }
    }

    // ---- appending whole lines ----------------------------------------------------------------

    const int O_WRONLY = 0x1, O_CREAT = 0x40, O_APPEND = 0x400, O_CLOEXEC = 0x80000;
    const int O_CREAT_MAC = 0x200, O_APPEND_MAC = 0x8, O_CLOEXEC_MAC = 0x1000000;

    // Generated marshalling: the stubs are compiled ahead with the rest of the program, so the first event of a
    // run (a level's start) does not wait for the runtime to build them.
    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SysOpen(string path, int flags, int mode);

    [LibraryImport("libc", EntryPoint = "write", SetLastError = true)]
    private static unsafe partial nint SysWrite(int fd, byte* buffer, nint count);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int SysClose(int fd);

    /// <summary>
    /// One write of the whole line to a file opened with O_APPEND: the system puts it at the end of the file as it
    /// is then, whoever else appends, which a seek-then-write (what a FileStream in append mode does) cannot promise.
    /// </summary>
    public static unsafe void AppendWholeLine(string path, ReadOnlySpan<byte> line)
    {
        if (OperatingSystem.IsWindows())
        {
            // No O_APPEND here: a machine-wide mutex per file keeps seek-to-end and write together.
            using var mutex = new Mutex(false, "Global\\stickshot-events-" + StableHash(path.ToUpperInvariant()));
            try { mutex.WaitOne(); } catch (AbandonedMutexException) { }
            try
            {
                using var f = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
                f.Write(line);
            }
            finally { mutex.ReleaseMutex(); }
            return;
        }
        int flags = OperatingSystem.IsMacOS() ? O_WRONLY | O_CREAT_MAC | O_APPEND_MAC | O_CLOEXEC_MAC : O_WRONLY | O_CREAT | O_APPEND | O_CLOEXEC;
        int fd = SysOpen(path, flags, 0b110_100_100);
        if (fd < 0) throw new IOException($"cannot open for appending (errno {Marshal.GetLastPInvokeError()})");
        try
        {
            fixed (byte* p = line)
            {
                nint written = SysWrite(fd, p, line.Length);
                if (written != line.Length)
                    throw new IOException(written < 0 ? $"write failed (errno {Marshal.GetLastPInvokeError()})" : $"only {written} of {line.Length} bytes written");
            }
        }
        finally { SysClose(fd); }
    }

    // The same number in every process (string hash codes are randomised per process).
    static string StableHash(string text)
    {
        ulong h = 14695981039346656037;
        foreach (char c in text) h = (h ^ c) * 1099511628211;
        return h.ToString("x16", CultureInfo.InvariantCulture);
    }
}

/// <summary>The events file of one service in the current data folder; the data folder may move between runs.</summary>
internal sealed class EventFileSlot(string fileName)
{
    public EventFile Current => EventFile.For(Path.Combine(ServiceSettings.DataFolder, fileName));
}
