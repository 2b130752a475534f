/*
 * Plays small code-built levels and follows a weapon from its first progress point through the
 * claim to the equipped gun. Each scene load runs BuildPanel, which makes a new panel and
 * overwrites the fields, so after a load the tests look at the newest one. What survives a load
 * sits in Preferences: the points per weapon, a paid mark per scene and the index of the current
 * step. Tests that change _needs must do so before Play, because BuildPanel reads it during the
 * load.
 */
using System.Numerics;
using Engine;
using Engine.Scenes;
using Engine.UI;
using Game.Tests.Weapons;
using NORV.Skarvel.Player;

namespace Game.Tests.Meta;

/// <summary>
/// The progression panel in level scenes of a small build: each scene the panel appears in for the first time adds a
/// point; the claim owns, advances, equips and rebuilds the gun.
/// </summary>
public class ProgressionControllerTests : GunFixture
{
    readonly WeaponScriptable _cannon = Weapon("cannon", 0.5f, "Cannon");
    ProgressionController? _panel;
    Image? _bar, _thumbnail, _unlockIcon;
    SceneObject? _claim, _unlockWindow;
    int[] _needs = [3, 2];

    public ProgressionControllerTests()
    {
        Gun.m_Weapons.Add(_cannon);
        // The rig outlives the scene loads, so that a claim finds the gun to rebuild.
        SceneObject.DontDestroyOnLoad(Gun.SceneObject);
        foreach (var w in new[] { Rifle, _cannon })
        {
            w.m_BlackIcon = new UISprite("icons/" + w.uniqueKey + "_black.png", new Vector2(64, 64));
            w.m_ColorIcon = new UISprite("icons/" + w.uniqueKey + ".png", new Vector2(64, 64));
        }
        var build = new CodeSceneSource();
        // All six scenes have the same content; only the build index tells visits apart, as in the
        // key Progress_paid_0.
        for (int i = 0; i < 6; i++) build.Add("Level" + i, _ => BuildPanel());
        Host.Runtime.Scenes.Source = build;
    }

    void BuildPanel()
    {
        var panel = new SceneObject("Progression");
        _bar = Child(panel, "Bar").AddComponent<Image>();
        _thumbnail = Child(panel, "Thumbnail").AddComponent<Image>();
        _claim = Child(panel, "Claim");
        // Claim button and unlock window start hidden, so finding them active later shows that the
        // panel switched them on.
        _claim.SetActive(false);
        _unlockWindow = Child(panel, "Unlock");
        _unlockWindow.SetActive(false);
        _unlockIcon = Child(_unlockWindow, "Icon").AddComponent<Image>();
        _panel = panel.AddComponent<ProgressionController>();
        _panel.m_Progressions = [new() { weapon = Rifle, levelsShouldPass = _needs[0] }, new() { weapon = _cannon, levelsShouldPass = _needs[1] }];
        _panel.m_SliderImage = _bar;
        _panel.m_ProgressionThumbnail = _thumbnail;
        _panel.m_GetProgBtn = _claim;
        _panel.m_UnlockWindow = _unlockWindow;
        _panel.m_UnlockWindowThumbnail = _unlockIcon;
    }

    static SceneObject Child(SceneObject parent, string name)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(parent.Transform, false);
        return child;
    }

    /// <summary>
    /// The default 1.5 s outlasts the bar's delay and fill, which are over within 1.35 s of the
    /// load. Tests that need only the first frames pass 0.1.
    /// </summary>
    void Play(int buildIndex, float seconds = 1.5f)
    {
        SceneManager.LoadScene(buildIndex);
        Host.Step();
        Host.RunSeconds(seconds);
    }

    [Fact]
    public void A_first_visit_pays_one_point_that_fills_the_bar_after_the_delay_and_a_second_visit_pays_none()
    {
        SceneManager.LoadScene(0);
        Host.Step();
        Assert.Equal(0f, _bar!.FillAmount);
        Assert.Same(Rifle.m_BlackIcon, _thumbnail!.Sprite);
        // The point and the paid mark are stored in the first frame, while the bar still shows 0:
        // the animation trails the saved state.
        Assert.Equal((1, 1), (Preferences.GetInt("progression_rifle"), Preferences.GetInt("Progress_paid_0")));

        Host.RunSeconds(0.45f);
        Assert.Equal(0f, _bar.FillAmount);
        Host.RunSeconds(0.9f);
        Assert.Equal(1f / 3f, _bar.FillAmount, 3);
        Assert.False(_claim!.ActiveSelf);

        // The same scene again (a restart of the level): the bar shows the point at once and adds none.
        SceneManager.LoadScene(0);
        Host.Step();
        // The load has replaced _bar, so this is the new panel's bar, which starts at one third
        // without the delay.
        Assert.Equal(1f / 3f, _bar.FillAmount, 3);
        Assert.Equal(1, Preferences.GetInt("progression_rifle"));
    }

    [Fact]
    public void The_third_first_visit_completes_the_step_and_the_claim_owns_equips_and_moves_on()
    {
        // Three scenes not visited before pay one point each, so the bar goes 1/3, 2/3 and full,
        // and the claim appears only at the third.
        Play(1);
        Play(2);
        Assert.False(_claim!.ActiveSelf);
        Play(3);

        Assert.Equal(1f, _bar!.FillAmount);
        Assert.Same(Rifle.m_ColorIcon, _thumbnail!.Sprite);
        Assert.True(_claim.ActiveSelf);
        // A full bar alone gives no ownership; that takes the claim.
        Assert.False(Rifle.IsOwned());
        var turns = new HashSet<float>();
        // Distinct angles are collected over ten frames, because a single frame could catch the
        // shaking icon at any angle, zero included.
        for (int i = 0; i < 10; i++) { Host.Step(); turns.Add(_thumbnail.Transform.LocalEulerAngles.Z); }
        Assert.True(turns.Count > 1, "the complete step's icon does not shake");

        _panel!.ClaimProgression();
        Host.Step();

        Assert.True(Rifle.IsOwned() && Rifle.IsEquip());
        Assert.Same(Rifle, Gun.m_SelectedWeapon);
        Assert.Equal(1, _panel.GetLatestProgressionIndex());
        Assert.True(_unlockWindow!.ActiveSelf);
        Assert.Same(Rifle.m_ColorIcon, _unlockIcon!.Sprite);
        // The panel goes on with the cannon, which has no points yet.
        Assert.False(_claim.ActiveSelf);
        Assert.Same(_cannon.m_BlackIcon, _thumbnail.Sprite);
        Assert.Equal((0f, Vector3.Zero), (_bar.FillAmount, _thumbnail.Transform.LocalEulerAngles));

        // A second press claims nothing more.
        _panel.ClaimProgression();
        // The index now points at the cannon, which has 0 of its 2 points, so the second press has
        // nothing complete to claim.
        Assert.Equal(1, _panel.GetLatestProgressionIndex());
        Assert.False(_cannon.IsOwned());
    }

    [Fact]
    public void Points_keep_counting_past_the_need_while_the_step_waits_for_its_claim()
    {
        // One level completes the rifle, so the second visit brings a point that the step no
        // longer needs.
        _needs = [1, 2];
        Play(1);
        Play(2);
        Assert.Equal(2, Preferences.GetInt("progression_rifle"));
        Assert.Equal(1f, _bar!.FillAmount);
        Assert.True(_claim!.ActiveSelf);
        Assert.Equal(0, _panel!.GetLatestProgressionIndex());
        // The surplus stays with the rifle, at 2 points for a need of 1; it does not carry over to
        // the cannon.
        Assert.Equal(0, Preferences.GetInt("progression_cannon"));
    }

    [Theory]
    [InlineData(2)]
    [InlineData(5)]
    public void A_stored_index_past_the_last_step_hides_the_panel(int index)
    {
        Preferences.SetInt("LatestProgressionIndex", index);
        Play(1, 0.1f);
        Assert.False(_panel!.SceneObject.ActiveSelf);
        // A hidden panel also leaves the scene unpaid, so the visit is not used up.
        Assert.False(Preferences.HasKey("Progress_paid_1"));
    }

    [Fact]
    public void Claiming_the_last_step_hides_the_panel_and_use_progression_equips_the_step_before_the_index()
    {
        _needs = [1, 1];
        Play(1);
        _panel!.ClaimProgression();
        Play(2);
        // The second Play has built a new panel, which read index 1 from Preferences; this claim
        // therefore takes the cannon and moves the index to 2.
        _panel.ClaimProgression();
        Assert.False(_panel.SceneObject.ActiveSelf);
        Assert.True(_cannon.IsOwned() && _cannon.IsEquip());

        // Equipping the rifle first gives UseProgression something to change: with the index at 2
        // it must bring back step 1, the cannon.
        Rifle.EquipWeapon();
        _panel.UseProgression();
        Assert.True(_cannon.IsEquip());
        _panel.SetLatestProgressionIndex(0);
        // At index 0 there is no step before, so the call leaves the equipped weapon alone.
        _panel.UseProgression();
        Assert.True(_cannon.IsEquip());
    }

    [Fact]
    public void A_step_that_needs_no_levels_is_a_configuration_error()
    {
        _needs = [0, 1];
        Play(1, 0.1f);
        // The error arrives in the log and does not break out of the scene load, and no point is
        // paid.
        Assert.Contains(LogLines.Errors, e => e.Message.Contains("must need at least 1"));
        Assert.False(Preferences.HasKey("Progress_paid_1"));
    }
}
