using Engine;
using Engine.Scenes;
using Norv.Framework.PrimaryResourceSystem;

/// <summary>
/// The start-up scene's level jump: loads the scene whose build index is the level counter, and starts the
/// counter again at 1 once it has gone past the last scene of the build.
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
        if (scenes > 0 && level % scenes == 0)
        {
            level = 1;
            counter.SetValue(1);
            counter.Save();
        }
        GameScenes.Load(level);
    }
}
