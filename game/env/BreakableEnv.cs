using Engine;
using Engine.Physics;
using Norv.Framework.ComponentAssetLinking.Builtins;

/// <summary>
/// What boxes and barrels share: the intact model swapped for flying debris and an effect, score paid to the player,
/// and the prop removed. The debris goes <see cref="m_DestroyTimeout"/> seconds later; the effect stays.
/// </summary>
public abstract class BreakableEnv : Behaviour
{
    [EditorSet] public BehaviourAssetLink? m_Player;
    [EditorSet] public SceneObject? m_NormalBox;
    [EditorSet] public SceneObject? m_FragBox;
    [EditorSet] public SceneObject? m_Particle;
    [EditorSet] public float m_DestroyTimeout = 2f;
    [EditorSet] public int m_ScoreAmount = 10;
    [EditorSet] public bool m_EnableDebris = true;

    protected PlayerController? Player => m_Player?.LinkedObject as PlayerController ?? PlayerController.instance;

    /// <summary>Logs the attempt; false when the prop has broken before, else marks it broken.</summary>
    protected bool BeginBreaking(ref bool broken)
    {
        Log.Info("[ExplosiveEnv] DoExplode: Exploding: " + SceneObject.Name);
        if (broken) return false;
        broken = true;
        return true;
    }

    /// <summary>Swaps the model for debris and the effect, and pays the score.</summary>
    protected void ShowBreaking()
    {
        if (!EngineObject.IsNone(m_NormalBox)) Destroy(m_NormalBox);
        if (!EngineObject.IsNone(m_FragBox))
        {
            if (m_EnableDebris)
            {
                m_FragBox!.SetActive(true);
                var pieces = new List<Rigidbody>();
                m_FragBox.GetComponentsInChildren(pieces);
                // Loose pieces leave the prop so that they outlive it and scatter.
                foreach (var piece in pieces)
                {
                    piece.Transform.SetParent(null, worldPositionStays: true);
                    Destroy(piece.SceneObject, m_DestroyTimeout);
                }
            }
            Destroy(m_FragBox, m_DestroyTimeout);
        }
        if (!EngineObject.IsNone(m_Particle))
        {
            m_Particle!.SetActive(true);
            m_Particle.Transform.SetParent(null, worldPositionStays: true);
        }
        Player?.AddScore(m_ScoreAmount);
    }

    /// <summary>A projectile that entered the prop vanishes and the ultimate-shot meter starts again.</summary>
    protected static void PopProjectile(Collider other)
    {
        if (!EngineObject.IsNone(other) && other.GetComponent<DrainBullet>() is { } drain) drain.DoPop();
        UltimateShotController.instance?.ResetShotCount();
    }
}
