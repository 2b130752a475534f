/*
 * Covers the chest room's rules without any 3D stage: drawing prizes, opening on the right number
 * of keys, spending keys and paying out. The constructor builds the panel, three key icons and
 * three chests but runs no frame, so a test can still change the prize pool or the key count
 * before its first Host.Step starts the room. After that, tests go through CollectKey,
 * CheckShowCanvas, OpenBox and UseKey, and read the icons, the coins and the chest art.
 */
using Engine;
using Engine.UI;
using _Project.Scripts.Skarvel.Chest;
using Game.Tests.Gameplay;
using Norv.Framework.PrimaryResourceSystem;

namespace Game.Tests.Chest;

public class ChestRoomTests : GameFixture
{
    readonly IntResource _coins;
    readonly ChestController _room;
    readonly CanvasGroup _group;
    readonly List<SingleChestUI> _chests = new();

    public ChestRoomTests()
    {
        _coins = Counter("coins", 0);
        var panel = new SceneObject("ChestRoom");
        _group = panel.AddComponent<CanvasGroup>();
        _group.Alpha = 0f;
        _group.Interactable = false;
        _room = panel.AddComponent<ChestController>();
        _room.m_CoinResource = Manager(_coins, texts: 0);
        // As many prizes as chests, so each chest gets one and the pool ends up empty. A test that
        // needs another pool replaces it before the first step.
        _room.m_ChestReward = [100, 200, 300];
        _room.m_ContinueBtn = new SceneObject("Continue");
        // Hidden from the start, so its showing up later can only come from the last chest being
        // opened.
        _room.m_ContinueBtn.SetActive(false);
        for (int i = 0; i < 3; i++)
        {
            _room.m_Keys.Add(new SceneObject("KeyIcon" + i));
            var chest = new SceneObject("Chest" + i).AddComponent<SingleChestUI>();
            chest.m_ClosedBox = new SceneObject("Closed" + i);
            chest.m_OpenedBox = new SceneObject("Opened" + i);
            chest.m_OpenedBox.SetActive(false);
            chest.m_Background = new SceneObject("Background" + i).AddComponent<Image>();
            chest.m_OpenedColor = Color.Red;
            chest.m_BalloonObject = new SceneObject("Balloon" + i).AddComponent<CanvasGroup>();
            chest.m_BalloonObject.Alpha = 0f;
            chest.m_BalloonText = new SceneObject("BalloonText" + i).AddComponent<Text>();
            _chests.Add(chest);
        }
        _room.m_SingleChestUis = [.. _chests];
    }

    [Fact]
    public void Each_chest_draws_a_different_prize_from_the_pool()
    {
        Host.Step();
        Assert.Same(_room, ChestController.instance);
        // The amounts are sorted before comparing because which chest draws which prize is not
        // fixed; only the set of three is.
        Assert.Equal([100, 200, 300], _chests.Select(c => c.m_PrizeAmount).Order());
        Assert.Empty(_room.m_ChestReward);
    }

    [Fact]
    public void A_pool_smaller_than_the_chest_list_is_a_configuration_error()
    {
        // Two prizes for three chests. The room reports this as a logged error during its start,
        // not as an exception the test could catch.
        _room.m_ChestReward = [100, 200];
        Host.Step();
        Assert.Contains(LogLines.Errors, e => e.Message.Contains("3 chests need at least as many prizes"));
    }

    /// <summary>
    /// The count must match exactly: 4 keys where 3 are required keep the room shut just as 2 do.
    /// </summary>
    [Theory]
    [InlineData(2, 3, false)]
    [InlineData(3, 3, true)]
    [InlineData(4, 3, false)]
    [InlineData(1, 1, true)]
    public void The_room_opens_only_with_exactly_the_required_number_of_keys(int keys, int required, bool opens)
    {
        // Set before the step so the room starts with the required count already in place.
        _room.m_MaximumKeyCount = required;
        var log = new SceneObject("Log").AddComponent<StepLog>();
        _room.m_OnStart.Add(log, nameof(StepLog.Mark), "room");
        Host.Step();
        for (int i = 0; i < keys; i++) _room.CollectKey();

        _room.CheckShowCanvas();
        Host.RunSeconds(0.3f);

        Assert.Equal(opens ? 1f : 0f, _group.Alpha);
        Assert.Equal(opens, _group.Interactable);
        // The start event must fire once when the room opens and not at all when it stays shut;
        // the log holds one entry per call.
        Assert.Equal(opens ? ["room"] : [], log.Calls);
    }

    [Fact]
    public void Opening_chests_spends_keys_from_the_last_icon_pays_each_prize_once_and_shows_continue_at_the_end()
    {
        Host.Step();
        for (int i = 0; i < 3; i++) _room.CollectKey();
        var keys = _room.m_Keys;

        _chests[0].OpenBox();
        // The second tap on an opened chest must cost nothing: after both calls just one icon has
        // gone out, leaving two keys for the other two chests.
        _chests[0].OpenBox();
        Assert.Equal([true, true, false], keys.Select(k => k.ActiveSelf));
        _chests[1].OpenBox();
        Assert.Equal([true, false, false], keys.Select(k => k.ActiveSelf));
        Assert.False(_room.m_ContinueBtn!.ActiveSelf);
        _chests[2].OpenBox();
        Assert.Equal([false, false, false], keys.Select(k => k.ActiveSelf));
        Assert.True(_room.m_ContinueBtn.ActiveSelf);

        // Gives the payouts and the balloon animation time to finish. The sum is 100 + 200 + 300 =
        // 600 in whatever order the prizes were drawn, and a double payout for the first chest
        // would exceed it.
        Host.RunSeconds(1.2f);
        Assert.Equal(600, _coins.GetValue());
        Assert.Equal(600, Preferences.GetInt("coins"));
        var first = _chests[0];
        Assert.False(first.m_ClosedBox!.ActiveSelf);
        Assert.True(first.m_OpenedBox!.ActiveSelf);
        Assert.Equal(Color.Red, first.m_Background!.Color);
        Assert.Equal(first.m_PrizeAmount.ToString(), first.m_BalloonText!.Value);
        // The balloon ends invisible again and raised to a height of 130, so the test reads the
        // end of its animation, not its peak.
        Assert.Equal(0f, first.m_BalloonObject!.Alpha);
        Assert.Equal(130f, first.m_BalloonObject.Transform.LocalPosition.Y, 3);
    }

    [Fact]
    public void A_chest_tapped_without_a_key_stays_closed_for_good()
    {
        Host.Step();
        _chests[0].OpenBox();
        _room.CollectKey();
        // The key arrives after the failed tap and is still there afterwards: the first tap
        // without a key locks this chest, so the second neither opens it nor spends the key.
        _chests[0].OpenBox();
        Host.RunSeconds(0.6f);

        Assert.True(_chests[0].m_ClosedBox!.ActiveSelf);
        Assert.Equal(1, _room.m_CollectedKeysCount);
        Assert.Equal(0, _coins.GetValue());
    }

    [Fact]
    public void A_key_beyond_the_icon_list_fails_without_being_spent()
    {
        Host.Step();
        // Only icon 0 is left. With three keys held, UseKey looks for the icon of the last one,
        // index 3 - 1 = 2, which the list no longer has.
        _room.m_Keys.RemoveRange(1, 2); // one icon for three keys
        for (int i = 0; i < 3; i++) _room.CollectKey();

        var error = Assert.Throws<InvalidOperationException>(() => _room.UseKey());

        Assert.Contains("no key icon 2; m_Keys holds 1", error.Message);
        // The count is still 3, so the icon lookup must fail before the key is taken off; swapping
        // those steps would lose a key.
        Assert.Equal(3, _room.m_CollectedKeysCount);
    }
}
