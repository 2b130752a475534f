using System.Numerics;
using static Engine.Animation.AnimatorController;

namespace Engine.Animation.Library;

/// <summary>
/// Animations of a weapon's hand and of a projectile, made in code. The hand kicks back on the trigger "Shoot"
/// (again from the start on a quick second shot) and calls "HideDummyBullet" as it fires and "ShowDummyBullet" once
/// it is loaded again. A projectile squashes on the trigger "Hit".
/// </summary>
public static class WeaponAnimations
{
    public const string Shoot = "Shoot", Hit = "Hit";
    public const string HideDummyBullet = "HideDummyBullet", ShowDummyBullet = "ShowDummyBullet";

    public static AnimatorController CreateHandController(string hand = "", string name = "Weapon hand")
    {
        var c = Asset.Create<AnimatorController>(name);
        c.AddParameter(Shoot, AnimatorParameterType.Trigger);
        c.AddState("Idle", AnimationClip.Build("hand idle", 1f, true, clip => clip
            .RotationKeys(hand, (0f, Vector3.Zero), (1f, Vector3.Zero))));
        c.AddState("Shoot", AnimationClip.Build("hand shoot", 0.3f, false, clip => clip
            .RotationKeys(hand, (0f, Vector3.Zero), (0.05f, new(-18, 0, 0)), (0.3f, Vector3.Zero))
            .Event(0f, HideDummyBullet)
            .Event(0.25f, ShowDummyBullet)));
        c.AddTransition(null, "Shoot", 0f, conditions: When(Shoot)).canTransitionToSelf = true;
        c.AddTransition("Shoot", "Idle", 0.05f, exitTime: 1f);
        return c;
    }

    public static AnimatorController CreateProjectileController(string body = "", string name = "Projectile")
    {
        var c = Asset.Create<AnimatorController>(name);
        c.AddParameter(Hit, AnimatorParameterType.Trigger);
        c.AddState("Fly", AnimationClip.Build("projectile fly", 0.4f, true, clip => clip
            .Keys(body, TrackProperty.Scale, new Keyframe(0f, Vector3.One), new Keyframe(0.2f, new(0.95f, 0.95f, 1.1f)), new Keyframe(0.4f, Vector3.One))));
        c.AddState("Hit", AnimationClip.Build("projectile hit", 0.25f, false, clip => clip
            .Keys(body, TrackProperty.Scale, new Keyframe(0f, Vector3.One), new Keyframe(0.06f, new(1.4f, 1.4f, 0.5f)), new Keyframe(0.25f, Vector3.One))));
        c.AddTransition(null, "Hit", 0f, conditions: When(Hit)).canTransitionToSelf = true;
        return c;
    }
}
