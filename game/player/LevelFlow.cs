using System.Globalization;
using _Project.Scripts.Skarvel.Chest;
using Engine;
using Engine.Scenes;
using Engine.Services;
using Engine.Tweening;
using Engine.UI;
using Stickshot.Screens;

/// <summary>
/// How a level starts and ends for the player: the start report, the win (finish panel, score flown into the coins,
/// cheer, chest room) and the loss (game-over panel, route stopped), the reports of both, and the scene loads of
/// restart and next level. It reads and writes the player's editor-set fields and flags.
/// </summary>
public sealed class LevelFlow
{
    const float PanelFadeDuration = 0.5f;
    const float FinishPanelDelay = 1f;

    /// <summary>
    /// The preference that holds the number of a level won whose "next level" was not tapped yet. The win is saved
    /// at once; a program ended on the finish panel (a kill, a shutdown) goes on to the next level when it starts again.
    /// </summary>
    public const string WonLevelKey = "stickshot.levelWon";

    readonly PlayerController _player;

    public LevelFlow(PlayerController player) => _player = player;

    /// <summary>The level counter's value (the level number and the build index of its scene); 0 without one.</summary>
    public int LevelValue() => _player.m_LevelResource is { IsAlive: true } level ? level.GetValue() : 0;

    public void StartGame()
    {
        var p = _player;
        if (!EngineObject.IsNone(p.m_TutorialPanel)) p.m_TutorialPanel.SetActive(false);
        if (!EngineObject.IsNone(p.m_IngamePanel)) p.m_IngamePanel.Alpha = 1f;
        FirstTimeHint.instance?.ShowOnce();
        Report(PlayerController.LevelStatus.Start);
    }

    /// <summary>The level is won. Every call pays the score into the coins again; only the first reports it.</summary>
    public void FinishLevel()
    {
        var p = _player;
        p.Invoke(ShowFinishPanel, FinishPanelDelay, unscaledTime: true);
        if (!EngineObject.IsNone(p.m_WinParticle)) p.m_WinParticle.SetActive(true);
        // A kill still counting up when the level ends is paid in full.
        int score = p.m_ScoreResource != null ? p.m_ScoreResource.GetTargetValue() : 0;
        p.Texts.ShowPaidScore(score);
        ChestController.instance?.CheckShowCanvas();
        // The coins fly when the finish panel shows its payout; until then they are owed (and paid at once should
        // the level go first).
        _owed += score;
        CoinFlight.Owe(score);
        if (p.m_TotalCoinResource is { IsAlive: true } counter) _owedTo = counter.ScoreResource;
        AudioController.instance?.PlayHooray();
        // The level Next opens is read while the finish panel shows (past the last level the round screen comes first).
        int scenes = SceneManager.SceneCountInBuild;
        if (scenes > 0 && (LevelValue() + 1) % scenes != 0) GameScenes.PrepareAhead((LevelValue() + 1) % scenes);
        if (!p.m_IsLevelEnded)
        {
            p.m_IsLevelEnded = true;
            Preferences.SetInt(WonLevelKey, LevelValue());
            Report(PlayerController.LevelStatus.Finish);
        }
    }

    void ShowFinishPanel()
    {
        var panel = _player.m_FinishLevelPanel;
        // Behind an open chest room the panel waits, faded in already, for the room's continue button to show it.
        if (ChestController.instance is { IsOpen: true } && !EngineObject.IsNone(panel)) panel.Alpha = 1f;
        else ShowPanel(panel);
        PayOwedCoins(fly: true);
    }

    int _owed;
    Norv.Framework.PrimaryResourceSystem.IntResource? _owedTo;

    /// <summary>Pays the coins the finish owes: flying from the finish panel's score, or at once when the level is going.</summary>
    public void PayOwedCoins(bool fly)
    {
        var p = _player;
        int owed = _owed;
        _owed = 0;
        if (owed <= 0 || _owedTo is not { IsAlive: true } coins) return;
        var from = fly && !EngineObject.IsNone(p.m_DoubleScoreLabel) && p.m_DoubleScoreLabel.GetComponent<RectTransform>() is { } label
            ? label.ScreenRect.Center
            : Runtime.Current.Input.ScreenSize * 0.5f;
        CoinFlight.Fly(fly ? p.m_CoinCollector : null, coins, owed, from);
    }

    static void ShowPanel(CanvasGroup? panel)
    {
        if (EngineObject.IsNone(panel)) return;
        panel.SceneObject.SetActive(true);
        panel.TweenFade(1f, PanelFadeDuration);
    }

    public void GameOver()
    {
        var p = _player;
        ShowPanel(p.m_GameOverPanel);
        // Restart plays this level again: it is read anew while the game-over panel shows.
        int scenes = SceneManager.SceneCountInBuild;
        if (scenes > 0) GameScenes.PrepareAhead(LevelValue() % scenes);
        if (!EngineObject.IsNone(p.m_Waypoint)) p.m_Waypoint.StopMoving();
        p.m_CanMove = false;
        if (!p.m_IsLevelEnded)
        {
            p.m_IsLevelEnded = true;
            Report(PlayerController.LevelStatus.Fail);
        }
    }

    /// <summary>An enemy group has reached the player.</summary>
    public void Die()
    {
        if (_player.m_IsPlayerDead) return;
        _player.m_IsPlayerDead = true;
        Log.Info("[PlayerController] KillPlayer => Player is Dead!");
        // The player sees and hears the blow: a red edge, a sound and one short shake; the view holds still.
        HitCue.instance?.Play();
        _player.DoCameraShake();
        GameOver();
    }

    /// <summary>Plays the level again: the scene the level counter names, loaded anew.</summary>
    public void RestartGame()
    {
        int scenes = SceneManager.SceneCountInBuild;
        if (scenes > 0) GameScenes.Load(LevelValue() % scenes);
    }

    public void LoadNextLevel()
    {
        int scenes = SceneManager.SceneCountInBuild;
        if (scenes == 0)
        {
            Log.ErrorWith(_player, "[PlayerController] LoadNextLevel => the build has no scenes to load.");
            return;
        }
        int next = LevelValue() + 1;
        Preferences.DeleteKey(WonLevelKey); // the move on is stored below, by the counter or the round screen
        // Past the last level the round goes up and its screen shows before the first level comes again.
        if (next % scenes == 0 && RoundClearedScreen.instance is { } cleared)
        {
            cleared.Show(_player.m_LevelResource);
            return;
        }
        _player.m_LevelResource?.ChangeValue(next, true);
        GameScenes.Load(next % scenes);
    }

    /// <summary>Tells the attribution and analytics services that the level started, was completed or failed.</summary>
    public void Report(PlayerController.LevelStatus status)
    {
        int level = LevelValue();
        string attributionName = status switch
        {
            PlayerController.LevelStatus.Start => PlayerController.AttributionStart,
            PlayerController.LevelStatus.Finish => PlayerController.AttributionFinish,
            _ => PlayerController.AttributionFail,
        };
        string analyticsName = status switch
        {
            PlayerController.LevelStatus.Start => Analytics.EventLevelStart,
            PlayerController.LevelStatus.Finish => Analytics.EventLevelEnd,
            _ => PlayerController.AnalyticsFail,
        };
        Attribution.TrackEvent(string.Format(CultureInfo.InvariantCulture, "{0}_{1}", attributionName, level));
        Analytics.LogEvent(analyticsName, PlayerController.LevelIndexParameter, level);
        Log.Info("[Attribution] {0}_{1}", attributionName, level);
        Log.Info("[Analytics] {0}_{1}", analyticsName, level);
    }
}
