using Engine;

/// <summary>Says what a collider belongs to; body parts and projectiles change their tag as a fight goes on.</summary>
public class TriggerCollisionTag : Behaviour
{
    public enum TagType
    {
        None = 0,
        Player = 1,
        AI = 2,
        Bullet = 3,
        Barrel = 4,
        Key = 5,
        LargeBullet = 6,
        Probe = 7,
        EnemyPartStuck = 8,
        EnemyPartDroppable = 9,
        FiredBullet = 10,
    }

    [EditorSet] public TagType tagType;

    /// <summary>The tag on <paramref name="transform"/> itself, else the nearest one among its ancestors, else none.</summary>
    public static TriggerCollisionTag? Find(Transform? transform)
    {
        for (var t = transform; t != null && t.IsAlive; t = t.Parent)
        {
            var tag = t.SceneObject.GetComponent<TriggerCollisionTag>();
            if (tag != null && tag.IsAlive) return tag;
        }
        return null;
    }

    /// <summary>The tag type of <paramref name="transform"/> or its ancestors; <see cref="TagType.None"/> without a tag.</summary>
    public static TagType TypeOf(Transform? transform) => Find(transform)?.tagType ?? TagType.None;
}
