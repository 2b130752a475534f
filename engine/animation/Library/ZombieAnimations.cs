using System.Numerics;
using static Engine.Animation.AnimatorController;

namespace Engine.Animation.Library;

/// <summary>The child names a zombie body's clips move, below the object that carries the animator.</summary>
public sealed record ZombieBones(
    string Spine = "Spine", string Head = "Head", string LeftArm = "LeftArm", string RightArm = "RightArm",
    string LeftLeg = "LeftLeg", string RightLeg = "RightLeg");

/// <summary>
/// A zombie's animations made in code: a shuffle with three gaits blended by "WalkType" (0 both legs, 1 the left leg
/// lost, 2 the right leg lost) while "Walk" is on, hit reactions on the triggers "HitLeft", "HitRight" and "HitOnHead",
/// and a fall on the back on "FallDown-Back", after which it lies still.
/// </summary>
public static class ZombieAnimations
{
    public const string Walk = "Walk", WalkType = "WalkType", HitLeft = "HitLeft", HitRight = "HitRight",
        HitOnHead = "HitOnHead", FallDownBack = "FallDown-Back";

    // zombie arms reach forward
    static readonly Vector3 ArmsOut = new(-80, 0, 0);

    public static AnimatorController CreateController(ZombieBones? bones = null, string name = "Zombie")
    {
        var b = bones ?? new ZombieBones();
        var c = Asset.Create<AnimatorController>(name);
        c.AddParameter(Walk, AnimatorParameterType.Bool);
        c.AddParameter(WalkType, AnimatorParameterType.Float);
        c.AddParameter(HitLeft, AnimatorParameterType.Trigger);
        c.AddParameter(HitRight, AnimatorParameterType.Trigger);
        c.AddParameter(HitOnHead, AnimatorParameterType.Trigger);
        c.AddParameter(FallDownBack, AnimatorParameterType.Trigger);

        var gaits = new BlendTree1D { parameter = WalkType };
        gaits.children.Add(new BlendChild { clip = Shuffle(b), threshold = 0 });
        gaits.children.Add(new BlendChild { clip = Hop(b, lostLeft: true), threshold = 1 });
        gaits.children.Add(new BlendChild { clip = Hop(b, lostLeft: false), threshold = 2 });

        c.AddState("Idle", Idle(b));
        c.AddState("Walk", blendTree: gaits);
        c.AddState("HitLeft", Recoil(b, "hit left", twist: 35f));
        c.AddState("HitRight", Recoil(b, "hit right", twist: -35f));
        c.AddState("HitOnHead", HeadSnap(b));
        c.AddState("FallBack", FallBack(b));

        c.AddTransition("Idle", "Walk", 0.2f, conditions: When(Walk));
        c.AddTransition("Walk", "Idle", 0.2f, conditions: When(Walk, ConditionMode.IfNot));
        foreach (var hit in new[] { "HitLeft", "HitRight", "HitOnHead" })
        {
            c.AddTransition(null, hit, 0.05f, conditions: When(hit)).canTransitionToSelf = true;
            c.AddTransition(hit, "Walk", 0.15f, exitTime: 1f);
        }
        c.AddTransition(null, "FallBack", 0.1f, conditions: When(FallDownBack));
        return c;
    }

    static AnimationClip Idle(ZombieBones b) => AnimationClip.Build("zombie idle", 2f, true, c => c
        .RotationKeys(b.Spine, (0f, new(5, 0, 0)), (1f, new(9, 0, 2)), (2f, new(5, 0, 0)))
        .RotationKeys(b.LeftArm, (0f, ArmsOut), (1f, ArmsOut + new Vector3(6, 0, 0)), (2f, ArmsOut))
        .RotationKeys(b.RightArm, (0f, ArmsOut), (1f, ArmsOut + new Vector3(4, 0, 0)), (2f, ArmsOut)));

    // both legs: a slow, stiff shuffle
    static AnimationClip Shuffle(ZombieBones b) => AnimationClip.Build("zombie walk", 1.2f, true, c => c
        .RotationKeys(b.LeftLeg, (0f, new(-25, 0, 0)), (0.6f, new(25, 0, 0)), (1.2f, new(-25, 0, 0)))
        .RotationKeys(b.RightLeg, (0f, new(25, 0, 0)), (0.6f, new(-25, 0, 0)), (1.2f, new(25, 0, 0)))
        .RotationKeys(b.Spine, (0f, new(10, 5, 3)), (0.6f, new(10, -5, -3)), (1.2f, new(10, 5, 3)))
        .RotationKeys(b.LeftArm, (0f, ArmsOut + new Vector3(8, 0, 0)), (0.6f, ArmsOut), (1.2f, ArmsOut + new Vector3(8, 0, 0)))
        .RotationKeys(b.RightArm, (0f, ArmsOut), (0.6f, ArmsOut + new Vector3(8, 0, 0)), (1.2f, ArmsOut)));

    // one leg lost: the body leans over the leg it has left and hops on it; the stump hangs
    static AnimationClip Hop(ZombieBones b, bool lostLeft)
    {
        string stump = lostLeft ? b.LeftLeg : b.RightLeg;
        string leg = lostLeft ? b.RightLeg : b.LeftLeg;
        float lean = lostLeft ? -18f : 18f;
        return AnimationClip.Build(lostLeft ? "zombie hop, left leg lost" : "zombie hop, right leg lost", 0.8f, true, c => c
            .RotationKeys(leg, (0f, new(-10, 0, 0)), (0.4f, new(35, 0, 0)), (0.8f, new(-10, 0, 0)))
            .RotationKeys(stump, (0f, new(10, 0, 0)), (0.8f, new(10, 0, 0)))
            .RotationKeys(b.Spine, (0f, new(20, 0, lean)), (0.4f, new(30, 0, lean * 1.4f)), (0.8f, new(20, 0, lean)))
            .RotationKeys(b.LeftArm, (0f, ArmsOut + new Vector3(0, 0, -lean)), (0.8f, ArmsOut + new Vector3(0, 0, -lean)))
            .RotationKeys(b.RightArm, (0f, ArmsOut + new Vector3(0, 0, -lean)), (0.8f, ArmsOut + new Vector3(0, 0, -lean))));
    }

    // a hit from one side twists the upper body away and back
    static AnimationClip Recoil(ZombieBones b, string name, float twist) => AnimationClip.Build("zombie " + name, 0.45f, false, c => c
        .RotationKeys(b.Spine, (0f, new(10, 0, 0)), (0.1f, new(-10, twist, twist * 0.4f)), (0.45f, new(10, 0, 0)))
        .RotationKeys(b.Head, (0f, Vector3.Zero), (0.12f, new(-15, twist * 0.5f, 0)), (0.45f, Vector3.Zero))
        .RotationKeys(b.LeftArm, (0f, ArmsOut), (0.1f, ArmsOut + new Vector3(30, 0, 0)), (0.45f, ArmsOut))
        .RotationKeys(b.RightArm, (0f, ArmsOut), (0.1f, ArmsOut + new Vector3(30, 0, 0)), (0.45f, ArmsOut)));

    static AnimationClip HeadSnap(ZombieBones b) => AnimationClip.Build("zombie hit on head", 0.6f, false, c => c
        .RotationKeys(b.Head, (0f, Vector3.Zero), (0.08f, new(-40, 0, 0)), (0.6f, new(-10, 0, 0)))
        .RotationKeys(b.Spine, (0f, new(10, 0, 0)), (0.1f, new(-15, 0, 0)), (0.6f, new(5, 0, 0)))
        .RotationKeys(b.LeftArm, (0f, ArmsOut), (0.1f, new(-150, 0, 0)), (0.6f, ArmsOut))
        .RotationKeys(b.RightArm, (0f, ArmsOut), (0.1f, new(-150, 0, 0)), (0.6f, ArmsOut)));

    // the whole body tips over backwards about its feet and stays down
    static AnimationClip FallBack(ZombieBones b) => AnimationClip.Build("zombie fall back", 0.7f, false, c => c
        .RotationKeys("", (0f, Vector3.Zero), (0.5f, new(-88, 0, 0)), (0.6f, new(-82, 0, 0)), (0.7f, new(-86, 0, 0)))
        .RotationKeys(b.Head, (0f, Vector3.Zero), (0.5f, new(-30, 0, 0)), (0.7f, new(-20, 0, 0)))
        .RotationKeys(b.LeftArm, (0f, ArmsOut), (0.5f, new(-170, 0, -20)), (0.7f, new(-175, 0, -25)))
        .RotationKeys(b.RightArm, (0f, ArmsOut), (0.5f, new(-170, 0, 20)), (0.7f, new(-175, 0, 25))));
}
