using System.Globalization;
using Engine;
using Engine.Input;
using Engine.Scenes;
using Engine.UI;
using Norv.Framework.PrimaryResourceSystem;
using Norv.Framework.UI;
using Norv.Framework.UI.Paging;

namespace Stickshot.Screens;

/// <summary>
/// The home screen of the start-up scene: the level the player is on and the coins, Play (the stored level), and
/// Quit, which asks first. Escape on the home page asks too; on the other pages the page manager goes back. The
/// start-up scene shows it on the game's first start and when a level asks for it (<see cref="ReturnHome"/>);
/// a restart or the wrap after the last level passes through the start-up scene without stopping here.
/// </summary>
public class HomeScreen : Behaviour
{
    public const string QuitQuestion = "Quit the game?";

    public static HomeScreen? instance
    {
        get => SceneInstance<HomeScreen>.Get();
        set => SceneInstance<HomeScreen>.Set(value);
    }

    [EditorSet] public LoadLevel? m_LoadLevel;
    [EditorSet] public PageManager? m_Manager;
    [EditorSet] public Page? m_HomePage;
    [EditorSet] public MessageBox? m_QuitBox;
    [EditorSet] public Button? m_PlayButton;
    [EditorSet] public IntResource? m_Level;
    [EditorSet] public IntResource? m_Coins;
    [EditorSet] public Text? m_LevelText;
    [EditorSet] public Text? m_CoinsText;

    /// <summary>True while the home page is in place and nothing slides or asks: Play can be pressed.</summary>
    public bool IsReady => m_Manager is { IsAlive: true } m && m.IsSwitchAllowed && ReferenceEquals(m.CurrentPage, m_HomePage)
                           && !(m_QuitBox is { IsAlive: true } box && box.IsShowing);

    protected override void Awake() => instance = this;

    protected override void Start() => Refresh();

    /// <summary>Writes the level and the coins.</summary>
    public void Refresh()
    {
        if (m_LevelText is { IsAlive: true } && m_Level is { IsAlive: true })
            m_LevelText.Value = "Level " + m_Level.GetValue().ToString(CultureInfo.InvariantCulture);
        if (m_CoinsText is { IsAlive: true } && m_Coins is { IsAlive: true })
            m_CoinsText.Value = m_Coins.GetValue().ToString(CultureInfo.InvariantCulture);
    }

    protected override void Update()
    {
        if (!InputQuery.GetKeyDown(Key.Escape)) return;
        if (m_QuitBox is { IsAlive: true } box && box.IsShowing) { box.Hide(); return; }
        if (m_Manager is { IsAlive: true } m && m.IsSwitchAllowed && ReferenceEquals(m.CurrentPage, m_HomePage)) AskQuit();
    }

    /// <summary>Play: the level the counter names.</summary>
    public void Play()
    {
        if (m_LoadLevel is not { IsAlive: true } loader)
            throw new InvalidOperationException($"[HomeScreen] {SceneObject.Path}: m_LoadLevel is not set.");
        loader.Jump();
    }

    public void AskQuit()
    {
        if (m_QuitBox is { IsAlive: true } box) box.Show(System.Numerics.Vector2.Zero, QuitQuestion);
        else Application.Quit();
    }

    /// <summary>The quit box's Yes.</summary>
    public void ConfirmQuit() => Application.Quit();

    /// <summary>Back to the home screen from a level: through the start-up scene, which stops at home this time.</summary>
    public static void ReturnHome()
    {
        HomeRequest.For(Runtime.Current).Pending = true;
        GameScenes.Load(0);
    }
}

/// <summary>Whether the start-up scene shows the home screen next time, instead of going straight into the level.</summary>
public sealed class HomeRequest
{
    /// <summary>True at the game's start and after <see cref="HomeScreen.ReturnHome"/>.</summary>
    public bool Pending { get; set; } = true;

    public static HomeRequest For(Runtime runtime) => runtime.GetService(static () => new HomeRequest());

    /// <summary>True once per request.</summary>
    public bool Take()
    {
        bool pending = Pending;
        Pending = false;
        return pending;
    }
}
