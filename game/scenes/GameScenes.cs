using Engine;
using Engine.Scenes;
using Norv.Framework.SceneLoading;

/// <summary>
/// Every scene change of the game: through the scene loader, with the scene's own reference asset
/// ("Scenes/" + its name in the build list). A request while a scene is loading is a double tap, not a second
/// load: it is let go with an information line.
/// </summary>
public static class GameScenes
{
    public const string ReferenceFolder = "Scenes/";

    public static bool IsLoading => SceneLoader.Instance is { IsLoading: true };

    /// <summary>Loads the scene of the build list at <paramref name="buildIndex"/>.</summary>
    public static void Load(int buildIndex)
    {
        var loader = SceneLoader.Instance;
        if (loader == null) return;
        if (loader.IsLoading)
        {
            Log.Info("[GameScenes] Load => scene {0} is loading; the request for scene {1} waits for nobody and is dropped", loader.LoadingScene!.BuildIndex, buildIndex);
            return;
        }
        var reference = Reference(buildIndex);
        loader.Load(reference, loader.ToLoaderMode(reference.LoadingMode));
    }

    /// <summary>
    /// Reads and builds the scene of the build list at <paramref name="buildIndex"/> on a worker thread while the
    /// current screen shows (the home screen before Play, the finish panel before Next), so that loading it then only
    /// brings it to life. Nothing happens for an index outside the build.
    /// </summary>
    public static void PrepareAhead(int buildIndex)
    {
        var scenes = Runtime.Current.Scenes;
        if (buildIndex > 0 && buildIndex < scenes.SceneCountInBuild) scenes.PrepareAhead(buildIndex);
    }

    /// <summary>Loads the active scene again.</summary>
    public static void Reload() => Load(SceneManager.ActiveScene.BuildIndex);

    /// <summary>The scene's reference asset; a scene without one (a scene built in code) gets one made for it.</summary>
    public static SceneReference Reference(int buildIndex)
    {
        var scenes = Runtime.Current.Scenes;
        if (buildIndex >= 0 && buildIndex < scenes.SceneCountInBuild)
        {
            var name = scenes.Source.NameOf(buildIndex);
            if (TryLoad(ReferenceFolder + name) is { } stored && stored.BuildIndex == buildIndex) return stored;
        }
        var made = Asset.Create<SceneReference>("Scene " + buildIndex);
        made.BuildIndex = buildIndex;
        return made;
    }

    static SceneReference? TryLoad(string path)
    {
        try { return Resources.Load<SceneReference>(path); }
        catch (Engine.Content.ContentException e)
        {
            Log.Exception(e);
            return null;
        }
    }
}
