/*
 * Builds by hand the smallest scene in which the gun can work: a linked camera, a gun root, an aim
 * target, a marker, two weapons and two projectiles. Derived tests receive these through the
 * protected fields and drive them with Host. The gun has not chosen a weapon when the constructor
 * ends; that happens on the first Host.Step, so a test can still change weapons or preferences
 * before it.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Game.Tests.Gameplay;
using Norv.Framework.ComponentAssetLinking.Builtins;

namespace Game.Tests.Weapons;

/// <summary>A gun in front of a camera looking along +Z, with two weapons, a normal and a large projectile.</summary>
public abstract class GunFixture : GameFixture
{
    protected readonly GunController Gun;
    protected readonly Camera Camera;
    protected readonly Transform DummyTarget;
    protected readonly RectTransform AimIcon;
    protected readonly WeaponScriptable NormalGun;
    protected readonly WeaponScriptable Rifle;

    protected GunFixture()
    {
        var cameraObject = new SceneObject("Camera");
        Camera = cameraObject.AddComponent<Camera>();
        var cameraLink = Asset.Create<CameraAssetLink>("PlayerCamera");
        cameraLink.Link(Camera);

        // The key "normal_gun" matters: it is the one the gun falls back to when no usable key is
        // saved. The cool downs differ so that tests can tell which weapon is active.
        NormalGun = Weapon("normal_gun", 0.2f, "Pistol");
        Rifle = Weapon("rifle", 0.05f, "Rifle", automatic: true);

        var rig = new SceneObject("Rig");
        rig.Transform.Position = new Vector3(0f, 0f, 0f);
        var root = new SceneObject("GunRoot");
        root.Transform.SetParent(rig.Transform, false);
        DummyTarget = new SceneObject("DummyTarget").Transform;
        AimIcon = new SceneObject("AimIcon").AddComponent<RectTransform>();
        AimIcon.SceneObject.AddComponent<Image>();

        // The fields are filled after the component is added, which works because the gun reads
        // them when the host first steps.
        Gun = rig.AddComponent<GunController>();
        Gun.m_Weapons = [NormalGun, Rifle];
        Gun.m_Camera = cameraLink;
        Gun.m_GunRoot = root.Transform;
        Gun.m_DummyTarget = DummyTarget;
        Gun.m_AimIcon = AimIcon;
        // With nothing under the pointer, the aim point lies at this depth along the tap's ray.
        Gun.m_RayDepth = 10f;
        Gun.m_BulletTemplate = Projectile("Bullet", TriggerCollisionTag.TagType.Bullet);
        Gun.m_LargeBulletTemplate = Projectile("LargeBullet", TriggerCollisionTag.TagType.LargeBullet);
    }

    /// <summary>
    /// The tag is the one component added, and it is what Fired counts by.
    /// </summary>
    static Template Projectile(string name, TriggerCollisionTag.TagType tag) =>
        Template.Build(name, root => root.AddComponent<TriggerCollisionTag>().tagType = tag);

    /// <summary>A weapon whose model has a muzzle exit 1 unit ahead and a part naming the model.</summary>
    protected static WeaponScriptable Weapon(string key, float coolDown, string model, bool automatic = false)
    {
        var weapon = Asset.Create<WeaponScriptable>(key);
        weapon.uniqueKey = key;
        weapon.coolDownTime = coolDown;
        weapon.isAutomate = automatic;
        weapon.weaponTemplate = Template.Build(model, root =>
        {
            var exit = SceneObject.CreateDetached("Out");
            exit.Transform.SetParent(root.Transform, false);
            exit.Transform.LocalPosition = new Vector3(0f, 0f, 1f);
            // Marks the object that tests expect to find as the gun's m_BulletOutHolder.
            exit.AddComponent<WeaponParts>().partsType = WeaponParts.WeaponPartsType.Out;
        });
        return weapon;
    }

    /// <summary>
    /// Counts what exists in the scene now, so a destroyed projectile would drop out. The templates
    /// themselves do not count: tests expect 0 before the first shot.
    /// </summary>
    protected static int Fired(TriggerCollisionTag.TagType tag) =>
        SceneObject.FindObjectsOfType<TriggerCollisionTag>().Count(t => t.tagType == tag);
}
