/*
 * Breaks the box at most once: the trigger looks for a tag, DoExplode lets the base class guard,
 * swap the model and pay, and a bullet is used up.
 */
using Engine;
using Engine.Physics;

/// <summary>A breakable box: anything tagged that enters its trigger breaks it.</summary>
public class BoxEnv : BreakableEnv
{
    bool m_IsBroken;

    public bool IsBroken => m_IsBroken;

    public void DoExplode()
    {
        if (!BeginBreaking(ref m_IsBroken)) return;
        ShowBreaking();
        AudioController.instance?.PlayBreakBox();
        Destroy(SceneObject);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (m_IsBroken) return;
        // The collider itself comes first, then its children, then its parents; an untagged object
        // leaves the box whole.
        var tag = other.GetComponent<TriggerCollisionTag>()
            ?? other.SceneObject.GetComponentInChildren<TriggerCollisionTag>()
            ?? other.SceneObject.GetComponentInParent<TriggerCollisionTag>();
        if (tag == null) return;
        bool bullet = tag.tagType == TriggerCollisionTag.TagType.Bullet;
        if (bullet) Destroy(tag.SceneObject);
        DoExplode();
        if (bullet) PopProjectile(other);
    }
}
