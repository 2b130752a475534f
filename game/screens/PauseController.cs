using Engine;
using Engine.Audio;
using Engine.Input;
using Norv.Framework.GenericEventSystem.Extensions;
using Norv.Framework.UI.Paging;
using Engine.Scenes;

namespace Stickshot.Screens;

/// <summary>
/// The pause of a level. Escape, the pause button or the window losing focus bring in the pause page over the
/// level; while it (or the settings page opened from it) is up, game time stands still (time scale 0, so tweens on
/// game time stop too, while the pages, which slide on real time, still move) and sound is held. The level goes on
/// only when the play page is back: Resume, or Escape on the pause page. Focus coming back does not resume.
/// The play page is the level's empty page under the pages; reaching it in any way resumes.
/// </summary>
public class PauseController : Behaviour
{
    public static PauseController? instance
    {
        get => SceneInstance<PauseController>.Get();
        set => SceneInstance<PauseController>.Set(value);
    }

    [EditorSet] public PageManager? m_Manager;
    [EditorSet] public Page? m_PlayPage;
    [EditorSet] public Page? m_PausePage;
    /// <summary>The HUD's pause button, hidden once the level has ended (there is nothing left to pause).</summary>
    [EditorSet] public SceneObject? m_PauseButton;
    /// <summary>Stops game time and starts it again at the scale it stopped at.</summary>
    [EditorSet] public TimePauser? m_TimePauser;

    bool _paused;
    TimePauser? _ownPauser;
    Action? _onPause, _onPlay;

    public bool IsPaused => _paused;

    protected override void Awake()
    {
        instance = this;
        _onPause = Hold;
        _onPlay = Release;
        if (m_PausePage is { IsAlive: true }) m_PausePage.OnSwitchInStart.AddListener(_onPause);
        if (m_PlayPage is { IsAlive: true }) m_PlayPage.OnSwitchInStart.AddListener(_onPlay);
    }

    protected override void Update()
    {
        if (m_PauseButton is { IsAlive: true } button && PlayerController.instance is { m_IsLevelEnded: true } && button.ActiveSelf) button.SetActive(false);
        if (InputQuery.GetKeyDown(Key.Escape) && m_Manager is { IsAlive: true } m && ReferenceEquals(m.CurrentPage, m_PlayPage)) Pause();
    }

    // Losing the window's focus pauses; getting it back leaves the pause to the player.
    protected override void OnApplicationPause(bool paused)
    {
        if (paused) Pause();
    }

    /// <summary>Brings the pause page in, unless the level has ended or a page is already up.</summary>
    public void Pause()
    {
        if (m_Manager is not { IsAlive: true } m || !ReferenceEquals(m.CurrentPage, m_PlayPage)) return;
        if (PlayerController.instance is { m_IsLevelEnded: true }) return;
        m.SwitchPage(m_PausePage, false);
    }

    /// <summary>Back to the level.</summary>
    public void Resume()
    {
        if (m_Manager is { IsAlive: true } m) m.SwitchPage(m_PlayPage, false);
    }

    /// <summary>The level again from its start.</summary>
    public void RestartLevel()
    {
        Release();
        PlayerController.instance?.RestartGame();
    }

    /// <summary>Leaves the level for the home screen.</summary>
    public void GoHome()
    {
        Release();
        HomeScreen.ReturnHome();
    }

    // A level built without the pauser asset (a test) gets one of its own.
    TimePauser Pauser => m_TimePauser is { IsAlive: true } p ? p : _ownPauser ??= Asset.Create<TimePauser>("TimePauser");

    void Hold()
    {
        if (_paused) return;
        _paused = true;
        Pauser.PauseTime();
        AudioListener.Pause = true;
        Log.Info("[PauseController] Paused: game time stopped at {0:0.00} s", Time.GameTime);
    }

    void Release()
    {
        if (!_paused) return;
        _paused = false;
        Pauser.ResumeTime();
        AudioListener.Pause = false;
        Log.Info("[PauseController] Resumed at {0:0.00} s", Time.GameTime);
    }

    // A level left while paused (a scene load) must not leave the game's time stopped.
    protected override void OnDestroy() => Release();
}
