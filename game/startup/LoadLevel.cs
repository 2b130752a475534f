using Engine;
using Engine.Scenes;
using Norv.Framework.PrimaryResourceSystem;
using Stickshot.Screens;

/// <summary>
/// The start-up scene's level jump: starts the level counter again at 1 once it has gone past the last scene of the
/// build, then loads the scene whose build index is the counter. The counter is at once the level number and the
/// build index of its scene: the start-up scene (with the home screen) is index 0 and the levels follow it, so
/// levels added to the end of the build keep their numbers. When the home screen is asked for
/// (<see cref="HomeRequest"/>) the jump waits for its Play instead.
/// </summary>
public class LoadLevel : Behaviour
{
    [EditorSet] public IntResource? m_LevelResource;
    /// <summary>The home screen's root, shown instead of the jump when the home screen is asked for; may be empty.</summary>
    [EditorSet] public SceneObject? m_Home;

    protected override void Start()
    {
        var counter = Counter();
        int scenes = SceneManager.SceneCountInBuild;
        if (scenes > 0 && counter.GetValue() % scenes == 0)
        {
            counter.SetValue(1);
            counter.Save();
        }
        if (m_Home is { IsAlive: true } home && HomeRequest.For(Runtime.Current).Take())
        {
            home.SetActive(true);
            return;
        }
        Jump();
    }

    /// <summary>Loads the level the counter names.</summary>
    public void Jump() => SceneManager.LoadScene(Counter().GetValue());

    IntResource Counter() => EngineObject.IsNone(m_LevelResource)
        ? throw new InvalidOperationException($"[LoadLevel] {SceneObject.Path}: m_LevelResource is not set.")
        : m_LevelResource!;
}
