namespace Engine;

/// <summary>
/// Writes an exception that nothing caught to the log before the program ends, then runs the last-chance steps
/// (flushing the log file, saving preferences). Installed once per process by <see cref="EngineServices"/>.
/// </summary>
public static class UnhandledExceptionHook
{
    // An exception nothing caught ends the process, so the hook and its last steps belong to the process.
    static readonly object s_lock = new();
    static readonly List<Action> s_lastSteps = new();
    static bool s_installed;

    public static bool IsInstalled { get { lock (s_lock) return s_installed; } }

    public static void Install()
    {
        lock (s_lock)
        {
            if (s_installed) return;
            s_installed = true;
        }
        AppDomain.CurrentDomain.UnhandledException += OnUnhandled;
        TaskScheduler.UnobservedTaskException += OnUnobservedTask;
    }

    public static void Uninstall()
    {
        lock (s_lock)
        {
            if (!s_installed) return;
            s_installed = false;
        }
        AppDomain.CurrentDomain.UnhandledException -= OnUnhandled;
        TaskScheduler.UnobservedTaskException -= OnUnobservedTask;
    }

    /// <summary>A step run after the exception is logged and before the program ends.</summary>
    public static void AddLastStep(Action step) { lock (s_lock) s_lastSteps.Add(step); }
    public static void RemoveLastStep(Action step) { lock (s_lock) s_lastSteps.Remove(step); }

    static void OnUnhandled(object? sender, UnhandledExceptionEventArgs e) => Report(e.ExceptionObject, e.IsTerminating);

    // A task's exception that nobody awaited does not end the program, but it is still a fault worth a line.
    static void OnUnobservedTask(object? sender, UnobservedTaskExceptionEventArgs e)
    {
        Log.Error("An exception in a background task was never observed: {0}", e.Exception);
        e.SetObserved();
    }

    /// <summary>Logs the exception as an error line and runs the last-chance steps; never throws.</summary>
    public static void Report(object exceptionObject, bool terminating = true)
    {
        Log.Error(terminating ? "Unhandled exception, the program ends: {0}" : "Unhandled exception: {0}", exceptionObject);
        Action[] steps;
        lock (s_lock) steps = s_lastSteps.ToArray();
        foreach (var step in steps)
        {
            try { step(); }
            catch { /* the program is already failing; one broken step must not stop the others */ }
        }
    }
}
