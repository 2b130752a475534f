/*
 * Presses, drags and releases a simulated pointer over a full-canvas touch area and counts the
 * bullets that come out, once with a single-shot weapon and once with the rifle. The constructor
 * gives the fixture's gun to a player and hands that player to the touch area through an asset
 * link. Drag then plays the whole gesture, and checks the touched flag on both sides of it.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Game.Tests.Weapons;
using Norv.Framework.ComponentAssetLinking.Builtins;
using TagType = TriggerCollisionTag.TagType;

namespace Game.Tests.Player;

/// <summary>Taps reach the gun through the real input path: screen point, touch area, player, gun.</summary>
public class TouchControllerTests : GunFixture
{
    readonly TouchController _touch;

    public TouchControllerTests()
    {
        var player = Gun.SceneObject.AddComponent<PlayerController>();
        player.m_GunController = Gun;
        player.m_UseCustomWaypoint = true;
        var playerLink = Asset.Create<BehaviourAssetLink>("PlayerLink");
        playerLink.Link(player);

        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var area = new SceneObject("TouchArea");
        area.Transform.SetParent(canvas.Transform, false);
        area.AddComponent<RectTransform>().Stretch();
        area.AddComponent<Image>();
        _touch = area.AddComponent<TouchController>();
        _touch.m_PlayerLink = playerLink;
    }

    void Drag(int frames)
    {
        var at = new Vector2(600f, 360f);
        Host.Input.PointerDown(at);
        Host.Step();
        Assert.True(_touch.m_IsTouched);
        for (int i = 0; i < frames; i++)
        {
            at.X += 8f;
            Host.Input.PointerMove(at);
            Host.Step();
        }
        Host.Input.PointerUp(at);
        // The extra second after release lets a shot that comes late still be counted by the
        // caller.
        Host.RunSeconds(1f);
        Assert.False(_touch.m_IsTouched);
    }

    [Fact]
    public void A_single_shot_weapon_fires_only_on_touch_down()
    {
        Host.Step();
        Drag(40);
        Assert.Equal(1, Fired(TagType.Bullet));
        // The drag ends at x = 600 + 40 × 8 = 920, so an icon still at 600 shows that moving the
        // finger did not shift the aim.
        Assert.Equal(new Vector2(600f, 360f), AimIcon.AnchoredPosition);
    }

    [Fact]
    public void An_automatic_weapon_keeps_firing_while_the_finger_drags()
    {
        Rifle.EquipWeapon();
        Host.Step();
        Drag(40);
        // 40 frames of 0.02 s with a 0.05 s cool-down: one shot on touch-down and about one every third frame after.
        Assert.InRange(Fired(TagType.Bullet), 10, 21);
    }
}
