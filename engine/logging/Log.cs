using System.Globalization;

namespace Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>One line of the log, as sinks receive it.</summary>
public readonly record struct LogEntry(DateTime Time, LogLevel Level, string Message, EngineObject? Context);

public interface ILogSink
{
    void Write(in LogEntry entry);
}

/// <summary>
/// The engine's log: information, warning and error lines with numbered placeholders ({0}, {1}) and an optional
/// context object, written to every registered sink.
/// </summary>
public static class Log
{
    // The log belongs to the process (console, log file), not to a runtime: it also reports while none runs.
    static readonly List<ILogSink> s_sinks = new();
    static readonly object s_lock = new();
    static ILogSink[] s_snapshot = [];

    public static void AddSink(ILogSink sink)
    {
        lock (s_lock) { s_sinks.Add(sink); s_snapshot = s_sinks.ToArray(); }
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (s_lock) { s_sinks.Remove(sink); s_snapshot = s_sinks.ToArray(); }
    }

    public static void Info(string message) => Write(LogLevel.Info, message, null);
    public static void Info(string format, params object?[] args) => Write(LogLevel.Info, Format(format, args), null);
    public static void InfoWith(EngineObject? context, string format, params object?[] args) => Write(LogLevel.Info, Format(format, args), context);

    public static void Warning(string message) => Write(LogLevel.Warning, message, null);
    public static void Warning(string format, params object?[] args) => Write(LogLevel.Warning, Format(format, args), null);
    public static void WarningWith(EngineObject? context, string format, params object?[] args) => Write(LogLevel.Warning, Format(format, args), context);

    public static void Error(string message) => Write(LogLevel.Error, message, null);
    public static void Error(string format, params object?[] args) => Write(LogLevel.Error, Format(format, args), null);
    public static void ErrorWith(EngineObject? context, string format, params object?[] args) => Write(LogLevel.Error, Format(format, args), context);

    /// <summary>Logs an exception as an error line with its type, message and stack.</summary>
    public static void Exception(Exception e, EngineObject? context = null) => Write(LogLevel.Error, e.ToString(), context);

    static readonly RepeatLimiter s_repeats = new();

    public static void Write(LogLevel level, string message, EngineObject? context)
    {
        var entry = new LogEntry(DateTime.Now, level, message, context);
        // Information lines are the program's own narration; repeating warnings and errors are a fault's, and capped.
        if (level != LogLevel.Info && !s_repeats.Admit(ref entry)) return;
        Send(entry);
    }

    /// <summary>Writes how many lines of each repeating warning or error were dropped and not yet told (at the end of a run).</summary>
    public static void FlushRepeats()
    {
        foreach (var entry in s_repeats.Flush()) Send(entry);
    }

    /// <summary>Starts the repeat counts afresh, telling what was dropped so far.</summary>
    public static void ForgetRepeats() => FlushRepeats();

    static void Send(in LogEntry entry)
    {
        var sinks = s_snapshot;
        foreach (var s in sinks)
        {
            try { s.Write(entry); }
            catch { /* a broken sink must not take the program down; the other sinks still get the line */ }
        }
    }

    /// <summary>Fills numbered placeholders; a malformed format is written as it stands with its arguments appended.</summary>
    public static string Format(string format, object?[]? args)
    {
        if (args == null || args.Length == 0) return format;
        try { return string.Format(CultureInfo.InvariantCulture, format, args); }
        catch (FormatException) { return format + " [" + string.Join(", ", args) + "]"; }
    }

    /// <summary>Formats a line the way the console and file sinks print it.</summary>
    public static string Describe(in LogEntry e)
    {
        var level = e.Level switch { LogLevel.Info => "INFO", LogLevel.Warning => "WARN", _ => "ERROR" };
        var ctx = e.Context is null ? "" : $" (context: {Context(e.Context)})";
        return $"{e.Time:HH:mm:ss.fff} {level} {e.Message}{ctx}";
    }

    static string Context(EngineObject o) => o switch
    {
        SceneObject so => so.Path,
        Component c => c.SceneObject != null ? $"{c.SceneObject.Path} {c.GetType().Name}" : c.GetType().Name,
        _ => $"{o.Name} {o.GetType().Name}",
    };
}

/// <summary>Keeps log lines in memory; tests use it to check what was (or was not) logged.</summary>
public sealed class LogRecorder : ILogSink, IDisposable
{
    readonly List<LogEntry> _entries = new();

    /// <summary>Records what is logged from now on: counts of repeated lines dropped before it started are told
    /// first, to the sinks already there, so that they are not taken for this recorder's.</summary>
    public LogRecorder()
    {
        Log.FlushRepeats();
        Log.AddSink(this);
    }

    public IReadOnlyList<LogEntry> Entries { get { lock (_entries) return _entries.ToArray(); } }
    public IEnumerable<LogEntry> Errors => Entries.Where(e => e.Level == LogLevel.Error);
    public IEnumerable<LogEntry> Warnings => Entries.Where(e => e.Level == LogLevel.Warning);
    public bool Contains(string text) => Entries.Any(e => e.Message.Contains(text, StringComparison.Ordinal));

    public void Write(in LogEntry entry) { lock (_entries) _entries.Add(entry); }
    public void Clear() { lock (_entries) _entries.Clear(); }
    public void Dispose() => Log.RemoveSink(this);
}

/// <summary>Writes lines to standard output (warnings and errors to standard error).</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    public void Write(in LogEntry entry)
    {
        if (entry.Level < MinimumLevel) return;
        var text = Log.Describe(entry);
        if (entry.Level == LogLevel.Info) Console.Out.WriteLine(text);
        else Console.Error.WriteLine(text);
    }
}
