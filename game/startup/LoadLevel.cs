using Engine;
using Engine.Scenes;
using Norv.Framework.PrimaryResourceSystem;

/// <summary>
/// The start-up scene's level jump: loads the scene whose build index is the level counter, and starts the
/// counter again at 1 once it has gone past the last scene of the build. A level that was won when the program
/// last ended (before "next level" was tapped) is passed over; a stored level beyond this build (a save from a
/// longer one) wraps into it with a warning.
/// </summary>
public class LoadLevel : Behaviour
{
    [EditorSet] public IntResource? m_LevelResource;

    protected override void Start()
    {
        if (EngineObject.IsNone(m_LevelResource))
            throw new InvalidOperationException($"[LoadLevel] {SceneObject.Path}: m_LevelResource is not set.");
        var counter = m_LevelResource!;
        int level = counter.GetValue();
        int scenes = SceneManager.SceneCountInBuild;
        if (Preferences.HasKey(LevelFlow.WonLevelKey))
        {
            if (Preferences.GetInt(LevelFlow.WonLevelKey, int.MinValue) == level)
            {
                Log.Info("[LoadLevel] Level {0} was won before the program ended: going on to the next level.", level);
                level++;
                if (scenes > 0 && level % scenes == 0) DifficultyRound.Advance();
            }
            Preferences.DeleteKey(LevelFlow.WonLevelKey);
        }
        if (scenes > 1 && (level < 0 || level > scenes))
        {
            int wrapped = level % scenes;
            if (wrapped < 0) wrapped += scenes;
            Log.Warning("[LoadLevel] The stored level {0} is beyond this build's {1} levels: level {2} is played instead.",
                level, scenes - 1, wrapped == 0 ? 1 : wrapped);
            level = wrapped;
        }
        if (scenes > 0 && level % scenes == 0) level = 1;
        if (level != counter.GetValue())
        {
            counter.SetValue(level);
            counter.Save();
        }
        GameScenes.Load(level);
    }
}
