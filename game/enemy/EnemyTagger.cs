using Engine;

/// <summary>Marks a place in a zombie's body model: a hand slot for a weapon, or the bone the ragdoll dragger pulls.</summary>
public class EnemyTagger : Behaviour
{
    public enum EnemyPartTag
    {
        none = 0,
        WeaponHolder = 1,
        Handle = 2,
    }

    [EditorSet] public EnemyPartTag enemyPartTag;
}
