namespace Engine.Services;

/// <summary>
/// The analytics service: events by name with at most one integer parameter, written one JSON line each to
/// "analytics_events.jsonl" in the services' data folder. Before use, the program checks its dependencies
/// (<see cref="CheckAndFixDependenciesAsync"/>), which completes on a worker thread.
/// </summary>
public static class Analytics
{
    public const string FileName = "analytics_events.jsonl";

    /// <summary>The standard event for a level that starts.</summary>
    public const string EventLevelStart = "level_start";
    /// <summary>The standard event for a level that ends (completed).</summary>
    public const string EventLevelEnd = "level_end";
    public const string ParameterLevel = "level";

    /// <summary>The events file in the current data folder.</summary>
    public static EventFile Events => s_events.Current;

    static readonly EventFileSlot s_events = new(FileName);

    /// <summary>
    /// Checks, on a worker thread, that the service can work here: its data folder can be made and written.
    /// "available" when it can, "unavailable_permission" when the folder is refused, "unavailable_other" otherwise.
    /// Continuations that run synchronously run on that worker thread.
    /// </summary>
    public static Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        var folder = ServiceSettings.DataFolder;
        return Task.Run(() => Check(folder));
    }

    static DependencyStatus Check(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            var probe = Path.Combine(folder, ".analytics-probe");
            File.WriteAllText(probe, "ok");
            File.Delete(probe);
            return DependencyStatus.Available;
        }
        catch (UnauthorizedAccessException) { return DependencyStatus.UnavailablePermission; }
        catch (Exception e) when (e is IOException or ArgumentException or NotSupportedException) { return DependencyStatus.UnavailableOther; }
    }

    public static void LogEvent(string name) => Write(name, null, 0);

    public static void LogEvent(string name, string parameterName, int parameterValue)
    {
        if (string.IsNullOrWhiteSpace(parameterName))
        {
            Log.Error("[Analytics] Event '{0}' has a parameter without a name; it is sent without it.", name);
            Write(name, null, 0);
            return;
        }
        Write(name, parameterName, parameterValue);
    }

    static void Write(string name, string? parameterName, int value)
    {
        if (string.IsNullOrWhiteSpace(name))
        {
            Log.Error("[Analytics] An event without a name is not sent.");
            return;
        }
        Events.Append(w =>
        {
            w.WriteString("event", name);
            w.WriteStartObject("parameters");
            if (parameterName != null) w.WriteNumber(parameterName, value);
            w.WriteEndObject();
        });
    }
}
