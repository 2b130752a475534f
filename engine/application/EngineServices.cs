namespace Engine;

/// <summary>
/// What a run of the program sets up before its first frame: the folders, the preference file, the log file and the
/// unhandled-exception hook. A runtime uses the program's name, folders and preference file once it is attached
/// (<see cref="Attach"/>). Preferences are saved when an attached runtime quits, when this is disposed, and as a last
/// step when an unhandled exception or a signal ends the program. Disposing also removes the log file sink.
/// </summary>
public sealed class EngineServices : IDisposable
{
    readonly Action _lastStep;
    readonly EventHandler _onProcessExit;
    readonly List<Runtime> _attached = new();
    bool _disposed;

    EngineServices(ProductInfo product, AppFolders folders, FilePreferenceStore store, FileLogSink? logFile)
    {
        Product = product;
        Folders = folders;
        PreferenceStore = store;
        LogFile = logFile;
        _lastStep = LastChance;
        _onProcessExit = (_, _) => LastChance();
    }

    public ProductInfo Product { get; }
    public AppFolders Folders { get; }
    public FilePreferenceStore PreferenceStore { get; }

    /// <summary>The sink writing this run's log file; null when the log folder could not be used.</summary>
    public FileLogSink? LogFile { get; }

    /// <summary>Sets up a run of <paramref name="product"/> (the running runtime's <see cref="Application.Product"/> when not given).</summary>
    public static EngineServices Start(string? dataDirOverride = null, int keptLogRuns = FileLogSink.DefaultKeptRuns, ProductInfo? product = null)
    {
        product ??= Application.Product;
        var folders = AppFolders.Resolve(product, dataDirOverride);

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
        var services = new EngineServices(product, folders, store, logFile);
        // Start-up code that runs before the program's runtime keeps its values in the file too.
        Preferences.ProgramFile = store;
        UnhandledExceptionHook.Install();
        UnhandledExceptionHook.AddLastStep(services._lastStep);
        // A terminal closed or the system shutting down ends the process without the quit moment.
        AppDomain.CurrentDomain.ProcessExit += services._onProcessExit;
        Log.Info("Data folder {0}; log folder {1}", folders.DataFolder, folders.LogFolder);
        return services;
    }

    /// <summary>
    /// Gives the runtime the program's name, folders and preference file (<see cref="Application"/>,
    /// <see cref="Preferences"/>), and saves preferences while it runs and when it quits: at the end of any frame in which a value changed
    /// (a level won, coins paid, a setting changed: one write however many values changed in the frame), at its
    /// <see cref="Runtime.Quitting"/> moment, and again at the very end of its shutdown for what assets (resources)
    /// store as they are disabled.
    /// </summary>
    public void Attach(Runtime runtime)
    {
        if (_attached.Contains(runtime)) return;
        _attached.Add(runtime);
        Application.Adopt(runtime, Product, Folders);
        runtime.PreferenceStore = PreferenceStore;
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
        if (ReferenceEquals(Preferences.ProgramFile, PreferenceStore)) Preferences.ProgramFile = null;
        Log.FlushRepeats();
        foreach (var rt in _attached) rt.Quitting -= PreferenceStore.Save;
        _attached.Clear();
        PreferenceStore.Save();
        UnhandledExceptionHook.RemoveLastStep(_lastStep);
        AppDomain.CurrentDomain.ProcessExit -= _onProcessExit;
        if (LogFile != null)
        {
            Log.RemoveSink(LogFile);
            LogFile.Dispose();
        }
    }
}
