using Engine;
using Engine.Content;

namespace Stickshot.App;

/// <summary>What every run does once the runtime exists: hand the engine the game's parts, read the content's build list and open the first scene.</summary>
public static class GameBoot
{
    /// <summary>What the game hands a runtime before any of its content loads.</summary>
    public static void Install(Runtime runtime) => GameStartup.Install(runtime);

    /// <summary>Loads the start scene (or <paramref name="scenePath"/>); false, with one error line, when content is broken.</summary>
    public static bool LoadContent(string? scenePath, string? contentDir = null) => LoadContent(scenePath, contentDir, out _);

    /// <summary>As <see cref="LoadContent(string?)"/>, handing back what went wrong in words a player can act on.</summary>
    public static bool LoadContent(string? scenePath, out string? failure) => LoadContent(scenePath, null, out failure);

    /// <summary>As above, from the content folder <paramref name="contentDir"/> (null: the game's own).</summary>
    public static bool LoadContent(string? scenePath, string? contentDir, out string? failure)
    {
        Install(Runtime.Current);
        // The game's sounds and music are made while the first screen shows, not when a level first needs them.
        _ = Engine.Audio.SynthRecipes.For(Runtime.Current).RenderAllInBackground();
        failure = null;
        try
        {
            if (contentDir != null && !File.Exists(Path.Combine(contentDir, ContentFolder.BuildFile)))
            {
                failure = $"The content folder '{contentDir}' has no {ContentFolder.BuildFile}.";
                Log.Error("{0}", failure);
                return false;
            }
            ContentSceneSource.LoadStartScene(scenePath, contentDir == null ? null : Path.GetFullPath(contentDir));
            return true;
        }
        catch (ContentException e)
        {
            foreach (var error in e.Errors) Log.Error("{0}", error);
            Log.Error("The game's content could not be loaded: {0} error(s); run 'validate' for the full list.", e.Errors.Count);
            failure = $"The game's content is damaged ({e.Errors.Count} error(s)). First: {e.Errors.FirstOrDefault()}";
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Error("The game's content could not be loaded: {0}", e.Message);
            failure = e.Message;
            return false;
        }
    }
}
