namespace Engine;

/// <summary>
/// What a run of the program sets up before its first frame: the folders, the preference file as
/// <see cref="Preferences.Store"/>, the log file and the unhandled-exception hook. Preferences are saved when an
/// attached runtime quits, when this is disposed, and as a last step when an unhandled exception or a signal ends the
/// program.
/// Disposing also removes the log file sink and puts the previous preference store back.
/// </summary>
public sealed class EngineServices : IDisposable
{
    readonly IPreferenceStore _previousStore;
    readonly AppFolders _previousFolders;
    readonly Action _lastStep;
    readonly EventHandler _onProcessExit;
    readonly List<Runtime> _attached = new();
    IPreferenceStore? _previousProgramStore;
    bool _disposed;

    EngineServices(AppFolders folders, FilePreferenceStore store, FileLogSink? logFile, IPreferenceStore previousStore, AppFolders previousFolders)
    {
        Folders = folders;
        PreferenceStore = store;
        LogFile = logFile;
        _previousStore = previousStore;
        _previousFolders = previousFolders;
        _lastStep = LastChance;
        _onProcessExit = (_, _) => LastChance();
    }

    public AppFolders Folders { get; }
    public FilePreferenceStore PreferenceStore { get; }

    /// <summary>The sink writing this run's log file; null when the log folder could not be used.</summary>
    public FileLogSink? LogFile { get; }

    public static EngineServices Start(string? dataDirOverride = null, int keptLogRuns = FileLogSink.DefaultKeptRuns)
    {
        var folders = AppFolders.Resolve(Application.Product, dataDirOverride);
        var previousFolders = Application.Folders;
        Application.Folders = folders;

        // The log file comes first so that whatever the preference store reports lands in it.
        FileLogSink? logFile = null;
        try
        {
            logFile = FileLogSink.Open(folders.LogFolder, keptLogRuns);
            Log.AddSink(logFile);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Could not open a log file in {0}: {1}; logging to the console only.", folders.LogFolder, e.Message);
        }

        var store = FilePreferenceStore.InFolder(folders.DataFolder);
        var previousStore = Preferences.Store;
        var previousProgramStore = Preferences.ProgramStore;
        Preferences.Store = store;
        // Runtimes started from now on keep their values in the file.
        Preferences.ProgramStore = store;

        var services = new EngineServices(folders, store, logFile, previousStore, previousFolders) { _previousProgramStore = previousProgramStore };
        UnhandledExceptionHook.Install();
        UnhandledExceptionHook.AddLastStep(services._lastStep);
        // A terminal closed or the system shutting down ends the process without the quit moment.
        AppDomain.CurrentDomain.ProcessExit += services._onProcessExit;
        Log.Info("Data folder {0}; log folder {1}", folders.DataFolder, folders.LogFolder);
        return services;
    }

    /// <summary>
    /// Saves preferences while this runtime runs and when it quits: at the end of any frame in which a value changed
    /// (a level won, coins paid, a setting changed: one write however many values changed in the frame), at its
    /// <see cref="Runtime.Quitting"/> moment, and again at the very end of its shutdown for what assets (resources)
    /// store as they are disabled.
    /// </summary>
    public void Attach(Runtime runtime)
    {
        if (_attached.Contains(runtime)) return;
        _attached.Add(runtime);
        runtime.AddSystem(FramePhase.EndOfFrame, new SaveAtEndOfFrame(PreferenceStore));
        runtime.Quitting += PreferenceStore.Save;
        // The runtime disposes its services last, after assets are disabled and scenes unloaded.
        runtime.SetService(new SaveAtShutdown(PreferenceStore));
    }

    sealed class SaveAtEndOfFrame(FilePreferenceStore store) : IFrameSystem
    {
        public void Run(FramePhase phase)
        {
            if (store.HasUnsavedChanges) store.Save();
        }
    }

    sealed class SaveAtShutdown(FilePreferenceStore store) : IDisposable
    {
        public void Dispose() => store.Save();
    }

    void LastChance()
    {
        Log.FlushRepeats();
        PreferenceStore.Save();
        LogFile?.FlushToDisk();
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Log.FlushRepeats();
        foreach (var rt in _attached) rt.Quitting -= PreferenceStore.Save;
        _attached.Clear();
        PreferenceStore.Save();
        UnhandledExceptionHook.RemoveLastStep(_lastStep);
        AppDomain.CurrentDomain.ProcessExit -= _onProcessExit;
        if (ReferenceEquals(Preferences.Store, PreferenceStore)) Preferences.Store = _previousStore;
        if (ReferenceEquals(Preferences.ProgramStore, PreferenceStore)) Preferences.ProgramStore = _previousProgramStore;
        Application.Folders = _previousFolders;
        if (LogFile != null)
        {
            Log.RemoveSink(LogFile);
            LogFile.Dispose();
        }
    }
}
