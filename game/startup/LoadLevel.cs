using Engine;
using Engine.Scenes;
using Norv.Framework.Audio;
using Norv.Framework.PrimaryResourceSystem;
using Stickshot.Screens;

/// <summary>
/// The start-up scene's level jump: settles the level counter, then loads the scene whose build index is the
/// counter. The counter is at once the level number and the build index of its scene: the start-up scene (with the
/// home screen) is index 0 and the levels follow it, so levels added to the end of the build keep their numbers.
/// The counter starts again at 1 once it has gone past the last scene of the build; a level that was won when the
/// program last ended (before "next level" was tapped) is passed over; a stored level beyond this build (a save from
/// a longer one) wraps into it with a warning. When the home screen is asked for (<see cref="HomeRequest"/>) the
/// jump waits for its Play instead.
/// </summary>
public class LoadLevel : Behaviour
{
    [EditorSet] public IntResource? m_LevelResource;
    /// <summary>The home screen's root, shown instead of the jump when the home screen is asked for; may be empty.</summary>
    [EditorSet] public SceneObject? m_Home;
    /// <summary>The coins, paid what was still owed when the program last ended; may be empty.</summary>
    [EditorSet] public IntResource? m_CoinsResource;

    protected override void Start()
    {
        var counter = Counter();
        // The player's settings apply from the first scene on: volumes, display, the music's group.
        GameSettings.For(Runtime.Current);
        // The spare audio sources are made here, behind the home screen or the level's loading: made at the first
        // sound of play (the first shot) their blueprint and sources cost that frame.
        _ = AudioSourcePool.Instance;
        if (m_CoinsResource is { IsAlive: true } coins) CoinFlight.PayOwedFromLastRun(coins);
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
        if (m_Home is { IsAlive: true } home && HomeRequest.For(Runtime.Current).Take())
        {
            home.SetActive(true);
            // The level Play opens is read while the player looks at the home screen.
            GameScenes.PrepareAhead(level);
            return;
        }
        Jump();
    }

    /// <summary>Loads the level the counter names.</summary>
    public void Jump() => GameScenes.Load(Counter().GetValue());

    IntResource Counter() => EngineObject.IsNone(m_LevelResource)
        ? throw new InvalidOperationException($"[LoadLevel] {SceneObject.Path}: m_LevelResource is not set.")
        : m_LevelResource!;
}
