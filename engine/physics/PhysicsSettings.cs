using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// How the 3D world steps. Changes take effect at the next physics step. Joint-heavy scenes (ragdolls) get more
/// substeps and solver iterations while a jointed body is awake, so soft limits hold without slowing plain scenes
/// or scenes whose ragdolls lie asleep.
/// </summary>
public sealed class PhysicsSettings
{
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);
    /// <summary>Steps the world on Jitter2's worker threads at every step, however little is awake.</summary>
    public bool Multithreaded { get; set; }
    /// <summary>
    /// The step also goes to the worker threads while at least this many dynamic bodies are awake (a heap of ragdolls
    /// falling at once), and comes back to the calling thread once they sleep: waking the workers costs more than
    /// it saves for a few bodies. 0 leaves it to <see cref="Multithreaded"/>. The order in which workers meet contacts
    /// varies, so such steps do not repeat exactly.
    /// </summary>
    public int MultithreadedFromAwakeBodies { get; set; } = 160;
    /// <summary>
    /// Threads a multithreaded step uses, the calling thread included. A few are enough for a heap of ragdolls, and
    /// more only wait for each other (and for cores that the rest of the game and the machine also want).
    /// </summary>
    public int WorkerThreads { get; set; } = Math.Clamp(Environment.ProcessorCount / 2, 1, 4);
    public int SubstepCount { get; set; } = 1;
    public int SolverIterations { get; set; } = 6;
    public int RelaxationIterations { get; set; } = 4;
    /// <summary>
    /// Substeps and solver iterations while a body held by a joint is awake. The substeps hold the limits (three let
    /// a landing limb swing twice as far past them); past six iterations a heap of ragdolls neither rests sooner nor
    /// keeps its limits better (ragdoll-rest bench), and the two more cost an awake ragdoll an eighth more.
    /// </summary>
    public int JointSubstepCount { get; set; } = 4;
    public int JointSolverIterations { get; set; } = 6;
    /// <summary>
    /// Bodies held by a joint (ragdoll limbs) fall asleep once slower than these (m/s, rad/s) for this long (s): the
    /// last limb of a chain still turns a little while the body settles, and a knocked-down body lies still about
    /// 1.3 s after the hit. Much more freezes a leg still falling. Lone bodies keep Jitter2's own 0.316 m/s
    /// and rad/s for 1 s.
    /// </summary>
    public float JointSleepSpeed { get; set; } = 0.316f;
    public float JointSleepAngularSpeed { get; set; } = 1f;
    public float JointSleepTime { get; set; } = 0.4f;
    /// <summary>The least angular drag of a body held by a joint, so that a fallen body settles instead of flailing.</summary>
    public float JointAngularDrag { get; set; } = 1f;
    /// <summary>
    /// A jointed body (a ragdoll limb) that touches something while moving slower than these (m/s, rad/s) settles:
    /// over JointSettleTime seconds its drag grows by up to JointSettleDrag and its angular drag by up to
    /// JointSettleAngularDrag, so that a fallen body stops rocking and trembling and falls asleep soon after it lands.
    /// Anything that speeds it up again (a hit, a push) lets it go at once.
    /// </summary>
    public float JointSettleSpeed { get; set; } = 0.8f;
    public float JointSettleAngularSpeed { get; set; } = 3f;
    public float JointSettleTime { get; set; } = 0.25f;
    public float JointSettleDrag { get; set; } = 4f;
    public float JointSettleAngularDrag { get; set; } = 10f;
    /// <summary>Resting bodies fall asleep and cost nothing until something wakes them.</summary>
    public bool AllowSleeping { get; set; } = true;
    /// <summary>Whether queries that say "use global" hit trigger colliders.</summary>
    public bool QueriesHitTriggers { get; set; } = true;
}
