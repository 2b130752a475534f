using Engine;

/// <summary>Marks a piece of a weapon model that the gun needs: the muzzle particles, the projectile exit, the animated hand.</summary>
public class WeaponParts : Behaviour
{
    public enum WeaponPartsType
    {
        None = 0,
        Particle = 1,
        Out = 2,
        Animation = 3,
    }

    [EditorSet] public WeaponPartsType partsType;
}
