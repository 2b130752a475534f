namespace Engine.Scenes;

/// <summary>
/// Where the build list's scenes come from. The content loader reads scene files; tests can build scenes in code.
/// Preparing (reading a file) may be spread over frames; populating creates the objects in the target scene.
/// </summary>
public interface ISceneSource
{
    int Count { get; }
    string NameOf(int buildIndex);
    string? PathOf(int buildIndex);
    /// <summary>Reads what the scene needs; errors are thrown here, before anything is unloaded.</summary>
    object Prepare(int buildIndex);
    /// <summary>Creates the prepared scene's objects in <paramref name="scene"/> and brings them to life.</summary>
    void Populate(object prepared, Scene scene);
    /// <summary>Whether <see cref="Prepare"/> may run on a worker thread while frames run (see <see cref="SceneRegistry.PrepareAhead"/>).</summary>
    bool PreparesOffThread => false;
    /// <summary>Lets go of a prepared scene that will not be populated.</summary>
    void Discard(object prepared) { }
}

/// <summary>A build list of scenes made by code: a name and a method that creates its objects.</summary>
public sealed class CodeSceneSource : ISceneSource
{
    readonly List<(string Name, Action<Scene> Build)> _scenes = new();

    public CodeSceneSource Add(string name, Action<Scene> build)
    {
        _scenes.Add((name, build));
        return this;
    }

    public int Count => _scenes.Count;
    public string NameOf(int buildIndex) => _scenes[buildIndex].Name;
    public string? PathOf(int buildIndex) => null;
    public object Prepare(int buildIndex) => _scenes[buildIndex].Build;
    public void Populate(object prepared, Scene scene) => ((Action<Scene>)prepared)(scene);
}
