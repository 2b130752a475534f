using Engine;

namespace NORV.Skarvel.Player;

/// <summary>
/// One step of the weapon progression: the weapon it unlocks and the points (first plays of level scenes) it needs.
/// The points gathered live in the preference store under "progression_" + the weapon's key, not in the record.
/// </summary>
[Serializable]
public class SingleProgression
{
    public const string PassedLevelKeyPrefix = "progression_";

    public WeaponScriptable? weapon;
    public int levelsShouldPass = 1;

    public int passedLevel
    {
        get => Preferences.GetInt(PassedKey, 0);
        set => Preferences.SetInt(PassedKey, value);
    }

    /// <summary>Whether the step has gathered the points it needs.</summary>
    public bool IsComplete => passedLevel >= levelsShouldPass;

    /// <summary>Makes the step's weapon owned.</summary>
    public void GetProgressionItem() => Preferences.SetInt(Weapon.uniqueKey, 1);

    string PassedKey => PassedLevelKeyPrefix + Weapon.uniqueKey;

    WeaponScriptable Weapon => EngineObject.IsNone(weapon)
        ? throw new InvalidOperationException("A progression step has no weapon.")
        : weapon!;
}
