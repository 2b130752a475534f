namespace Engine.Scenes;

/// <summary>
/// A scene load or unload spread over frames. Progress stops at 0.9 while <see cref="AllowSceneActivation"/> is false.
/// </summary>
public sealed class SceneLoadOperation
{
    internal int BuildIndex;
    internal LoadSceneMode Mode;
    internal Scene? UnloadTarget;
    internal object? Prepared;
    internal int Stage;

    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    public bool AllowSceneActivation { get; set; } = true;
    /// <summary>The loaded scene once done (null for an unload).</summary>
    public Scene? Scene { get; internal set; }
    /// <summary>The error that ended the operation, if it failed.</summary>
    public Exception? Error { get; internal set; }

    public event Action<SceneLoadOperation>? Completed;

    internal void Finish()
    {
        IsDone = true;
        Progress = 1f;
        var handlers = Completed;
        Completed = null;
        if (handlers == null) return;
        try { handlers(this); }
        catch (Exception e) { Log.Exception(e); }
    }
}

public enum LoadSceneMode { Single, Additive }
