using System.Diagnostics;

namespace Engine;

/// <summary>
/// Keeps a warning or error that repeats (the same text about the same object) from flooding the log: at most
/// <see cref="MaxPerSecond"/> such lines a second go out; the next one that goes out after a pause tells how many
/// were dropped, and <see cref="Flush"/> reports what is still untold when the program ends.
/// </summary>
public sealed class RepeatLimiter
{
    public const int MaxPerSecond = 5;
    const int MaxTracked = 512;
    static readonly long s_window = Stopwatch.Frequency;

    readonly Dictionary<(string Message, EngineObject? Context), Window> _windows = new();
    readonly object _lock = new();

    sealed class Window
    {
        public long Start;
        public int Written;
        public int Dropped;
        public LogEntry Last;
    }

    /// <summary>False when the line is to be dropped; else the line to write, with the dropped count it carries.</summary>
    internal bool Admit(ref LogEntry entry)
    {
        long now = Stopwatch.GetTimestamp();
        lock (_lock)
        {
            var key = (entry.Message, entry.Context);
            if (!_windows.TryGetValue(key, out var w))
            {
                if (_windows.Count >= MaxTracked) Prune(now);
                _windows[key] = new Window { Start = now, Written = 1, Last = entry };
                return true;
            }
            if (now - w.Start >= s_window)
            {
                int dropped = w.Dropped;
                w.Start = now;
                w.Written = 1;
                w.Dropped = 0;
                w.Last = entry;
                if (dropped > 0) entry = entry with { Message = entry.Message + DroppedNote(dropped) };
                return true;
            }
            if (w.Written < MaxPerSecond)
            {
                w.Written++;
                return true;
            }
            w.Dropped++;
            w.Last = entry;
            return false;
        }
    }

    /// <summary>One line for each repeating line whose dropped count was not told yet.</summary>
    internal List<LogEntry> Flush()
    {
        var untold = new List<LogEntry>();
        lock (_lock)
        {
            foreach (var w in _windows.Values)
                if (w.Dropped > 0) untold.Add(w.Last with { Message = w.Last.Message + DroppedNote(w.Dropped) });
            _windows.Clear();
        }
        return untold;
    }

    static string DroppedNote(int dropped) => $" [repeated; {dropped} more like it dropped]";

    // Lines that stopped repeating are forgotten; those with an untold count keep it.
    void Prune(long now)
    {
        var stale = new List<(string, EngineObject?)>();
        foreach (var (key, w) in _windows) if (now - w.Start >= s_window && w.Dropped == 0) stale.Add(key);
        foreach (var key in stale) _windows.Remove(key);
        if (_windows.Count >= MaxTracked) _windows.Clear();
    }
}
