using Engine;
using Engine.Audio;

/// <summary>
/// What the game hands the engine when a runtime starts, before any content loads: the recipes of its sound cues and its music.
/// The program calls it for each runtime it starts, and so do tests that load the game's content.
/// </summary>
public static class GameStartup
{
    public static void Install(Runtime runtime)
    {
        var recipes = SynthRecipes.For(runtime);
        GameCues.Register(recipes);
        MusicThemes.Register(recipes);
        // Once per runtime: a level that fails to load shows the error screen.
        if (runtime.TryGetService<LoadErrorHook>() != null) return;
        runtime.SetService(new LoadErrorHook());
        runtime.Scenes.SceneLoadFailed += (index, error) => LoadErrorScreen.Show(index, error);
    }

    sealed class LoadErrorHook { }
}
