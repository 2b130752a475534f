/*
 * Equips each of three shipped weapons in turn and checks the model the gun builds for it, then
 * fires once. The constructor installs the content source, loads scene 1 and runs two frames, so
 * that GunController.instance is there when a case begins. Equipping selects the weapon,
 * InstantiateWeapon builds its model, and a step passes before the gun's references are read.
 */
using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Scenes;
using Game.Tests.Gameplay;

namespace Game.Tests.Content;

/// <summary>The player weapons as shipped: each one equipped builds its own model with an exit, a muzzle flash and a hand animator, and fires.</summary>
public class WeaponContentTests : GameFixture
{
    public WeaponContentTests() : base(1f / 60f)
    {
        ContentSceneSource.Install(ContentFolder.Find() ?? throw new DirectoryNotFoundException("no content folder"));
        SceneManager.LoadScene(1);
        Host.RunFrames(2);
    }

    [Theory]
    [InlineData("normal_gun", false)]
    [InlineData("auto_blaster", true)]
    [InlineData("heavy_launcher", false)]
    public void An_equipped_weapon_builds_its_model_with_its_parts_and_fires_a_projectile(string key, bool automatic)
    {
        var gun = GunController.instance!;
        var weapon = Assert.Single(gun.m_Weapons, w => w.uniqueKey == key);
        weapon.EquipWeapon();
        gun.InstantiateWeapon();
        Host.Step();

        Assert.Same(weapon, gun.m_SelectedWeapon);
        Assert.Equal(automatic, weapon.isAutomate);
        Assert.Equal(weapon.coolDownTime, gun.m_CoolDown);
        // The newest model is taken as the last child of the gun root, so parts still pointing
        // into an earlier model fail the check below.
        var model = gun.m_GunRoot!.GetChild(gun.m_GunRoot.ChildCount - 1);
        foreach (var part in new Component?[] { gun.m_BulletOutHolder, gun.m_ShootParticle, gun.m_HandAnimator })
        {
            Assert.NotNull(part);
            Assert.True(part!.Transform.IsChildOf(model), $"{key}: {part.SceneObject.Path} is not part of the model just built");
        }
        // An exit less than 0.2 units from the gun root would mean the shot leaves from the grip.
        Assert.True(Vector3.Distance(gun.m_BulletOutHolder!.Position, gun.m_GunRoot.Position) > 0.2f, $"{key}: the exit sits at the grip");

        // Counted just before firing, so the check is on an increase of one and not on a total.
        int before = SceneObject.FindObjectsOfType<DrainBullet>().Length;
        gun.InstantiateBullet();
        Host.Step();
        Assert.Equal(before + 1, SceneObject.FindObjectsOfType<DrainBullet>().Length);
        Assert.Empty(LogLines.Errors);
    }
}
