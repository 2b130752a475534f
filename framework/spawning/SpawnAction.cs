/*
 * Puts copies of one template into the scene on request, either at a given 2D point or where this
 * component stands; both public overloads end in SpawnAt.
 */
using System.Numerics;
using Engine;
using Norv.Framework.GenericEventSystem;

namespace Norv.Framework.Spawning;

/// <summary>Makes a copy of a template, without a parent, in the template's rotation.</summary>
public class SpawnAction : EventableBehaviour
{
    [EditorSet] protected SceneObject? m_Spawnee;

    public SceneObject? Spawnee { get => m_Spawnee; set => m_Spawnee = value; }

    /// <summary>
    /// Depth is fixed at zero, whatever this object's own Z: (3, 4) spawns at (3, 4, 0).
    /// </summary>
    public void SpawnObject(Vector2 position) => SpawnAt(new Vector3(position.X, position.Y, 0f));

    public void SpawnObject() => SpawnAt(Transform.Position);

    void SpawnAt(Vector3 position)
    {
        // With no template set, the request does nothing.
        if (!m_Spawnee) return;
        SceneObject.Instantiate(m_Spawnee!, position, m_Spawnee!.Transform.Rotation);
    }

    /// <summary>0 SpawnObject(Vector2), 1 SpawnObject().</summary>
    public override void AddActions(ActionList list)
    {
        list.Add<Vector2>(SpawnObject);
        list.Add(SpawnObject);
    }
}
