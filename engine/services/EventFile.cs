using System.Text;
using System.Text.Json;

namespace Engine.Services;

/// <summary>
/// An append-only file of events, one JSON object per line, each with its UTC time stamp under "time". Writing never
/// throws to the caller: a file that cannot be written costs a logged error and that one event.
/// </summary>
public sealed class EventFile
{
    readonly object _lock = new();

    public EventFile(string path) => Path = System.IO.Path.GetFullPath(path);

    public string Path { get; }

    /// <summary>Appends one line: the time stamp, then what <paramref name="fill"/> writes into the object.</summary>
    public bool Append(Action<Utf8JsonWriter> fill)
    {
        try
        {
            using var buffer = new MemoryStream();
            using (var w = new Utf8JsonWriter(buffer))
            {
                w.WriteStartObject();
                w.WriteString("time", DateTime.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", System.Globalization.CultureInfo.InvariantCulture));
                fill(w);
                w.WriteEndObject();
            }
            buffer.WriteByte((byte)'\n');
            lock (_lock)
            {
                Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
                using var f = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.Read);
                buffer.Position = 0;
                buffer.CopyTo(f);
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error("Could not write an event to {0}: {1}", Path, e.Message);
            return false;
        }
    }

    /// <summary>Every line written so far (for people and tests); an empty list when the file does not exist.</summary>
    public IReadOnlyList<string> ReadLines()
    {
        lock (_lock) return File.Exists(Path) ? File.ReadAllLines(Path, Encoding.UTF8) : [];
    }
}

/// <summary>The events file of one service in the current data folder, made anew when the data folder moves.</summary>
internal sealed class EventFileSlot(string fileName)
{
    volatile EventFile? _file;

    public EventFile Current
    {
        get
        {
            var path = Path.Combine(ServiceSettings.DataFolder, fileName);
            var f = _file;
            if (f == null || f.Path != Path.GetFullPath(path)) _file = f = new EventFile(path);
            return f;
        }
    }
}
