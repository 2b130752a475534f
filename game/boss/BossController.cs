using System.Collections;
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;
using SystemCamera = Engine.Cameras.VirtualCamera;

/// <summary>
/// The boss at the end of a level. Its stop introduces it (a camera frames it for a moment while its name and
/// health bar come up), then its group attacks. Every projectile that lands on it takes health, a head hit more;
/// its own zones only make it flinch, so it falls when the bar is empty, never to a lucky limb. While it walks it
/// throws barrels at the rig that the player has to shoot down.
/// </summary>
public class BossController : Behaviour
{
    const float HudFade = 0.35f;
    const int IntroPriority = 50;

    [EditorSet] public string m_BossName = "Boss";
    [EditorSet] public int m_MaxHealth = 16;
    [EditorSet] public int m_HeadDamage = 2;
    [EditorSet] public EnemyGroup? m_Group;
    [EditorSet] public SystemCamera? m_IntroCamera;
    [EditorSet] public float m_IntroDuration = 2.2f;
    [EditorSet] public CanvasGroup? m_Hud;
    [EditorSet] public Text? m_NameText;
    [EditorSet] public Slider? m_HealthBar;
    [EditorSet] public Template? m_ThrowTemplate;
    [EditorSet] public Vector3 m_ThrowFrom = new(0f, 2.3f, 0.5f);
    [EditorSet] public float m_FirstThrowDelay = 1.2f;
    [EditorSet] public float m_ThrowInterval = 4f;
    [EditorSet] public float m_ThrowFlightTime = 2.4f;
    /// <summary>Closer than this a boss no longer throws: a lob in the player's face could not be answered.</summary>
    [EditorSet] public float m_MinThrowDistance = 7f;

    int m_Health;
    int m_MaxScaled;
    bool m_Introduced;
    SingleEnemy? m_Enemy;
    readonly List<ThrownBarrel> m_InFlight = new();

    public int Health => m_Health;
    public int MaxHealth => m_MaxScaled;
    public bool IsDefeated => m_Health <= 0;
    public bool IsIntroduced => m_Introduced;
    /// <summary>While the intro camera frames the boss.</summary>
    public bool IsIntroducing { get; private set; }
    public IReadOnlyList<ThrownBarrel> InFlight => m_InFlight;

    SingleEnemy? Enemy => EngineObject.IsNone(m_Enemy) ? m_Enemy = GetComponent<SingleEnemy>() : m_Enemy;

    protected override void Start()
    {
        // A later round's boss takes more.
        m_MaxScaled = Math.Max(1, (int)MathF.Round(m_MaxHealth * DifficultyRound.BossHealthFactor));
        m_Health = m_MaxScaled;
        if (!EngineObject.IsNone(m_NameText)) m_NameText.Value = m_BossName;
        if (!EngineObject.IsNone(m_HealthBar))
        {
            m_HealthBar!.MinValue = 0f;
            m_HealthBar.MaxValue = m_MaxScaled;
            m_HealthBar.Value = m_MaxScaled;
        }
        if (!EngineObject.IsNone(m_Hud)) m_Hud.Alpha = 0f;
        if (!EngineObject.IsNone(m_IntroCamera)) m_IntroCamera.Priority = 0;
    }

    /// <summary>Wired to the boss's stop: frames the boss, shows its name and bar, then sends its group.</summary>
    public void Introduce()
    {
        if (m_Introduced) return;
        m_Introduced = true;
        StartRoutine(Introduction());
    }

    IEnumerator Introduction()
    {
        Log.Info("[BossController] Introduce => {0}", m_BossName);
        if (!EngineObject.IsNone(m_Hud)) m_Hud.TweenFade(1f, HudFade);
        if (!EngineObject.IsNone(m_IntroCamera)) m_IntroCamera.Priority = IntroPriority;
        IsIntroducing = true;
        yield return new WaitForSeconds(m_IntroDuration);
        IsIntroducing = false;
        if (!EngineObject.IsNone(m_IntroCamera)) m_IntroCamera.Priority = 0;
        if (!EngineObject.IsNone(m_Group)) m_Group.StartAttack();
        else Enemy?.StartAttack(PlayerController.instance?.Transform ?? Transform);
        yield return new WaitForSeconds(m_FirstThrowDelay);
        while (!IsDefeated && Enemy is { isAlive: true } && PlayerController.instance is { m_IsLevelEnded: false } player)
        {
            if (Vector3.Distance(player.Transform.Position, Transform.Position) >= m_MinThrowDistance) Throw();
            yield return new WaitForSeconds(m_ThrowInterval / DifficultyRound.SpeedFactor);
        }
    }

    /// <summary>Throws one barrel from the boss's raised hands at the rig's camera.</summary>
    public ThrownBarrel? Throw()
    {
        var player = PlayerController.instance;
        if (EngineObject.IsNone(m_ThrowTemplate) || player == null) return null;
        var from = Transform.Position + Vector3.Transform(m_ThrowFrom, Transform.Rotation);
        var copy = m_ThrowTemplate!.Instantiate(from, Quaternion.Identity);
        var barrel = copy.GetComponent<ThrownBarrel>();
        if (barrel == null)
        {
            Log.ErrorWith(this, "[BossController] Throw: '{0}' has no ThrownBarrel", m_ThrowTemplate.Name);
            Destroy(copy);
            return null;
        }
        Enemy?.HitFromChest();
        barrel.Launch(from, player, m_ThrowFlightTime / DifficultyRound.SpeedFactor);
        m_InFlight.Add(barrel);
        barrel.Landed += b => m_InFlight.Remove(b);
        return barrel;
    }

    /// <summary>A projectile landed on one of the boss's zones (each projectile once).</summary>
    public void TakeHit(SingleEnemyPart.EnemyPartType zone)
    {
        if (IsDefeated) return;
        m_Health = Math.Max(0, m_Health - (zone == SingleEnemyPart.EnemyPartType.Head ? m_HeadDamage : 1));
        if (!EngineObject.IsNone(m_HealthBar)) m_HealthBar.Value = m_Health;
        var enemy = Enemy;
        if (enemy == null) return;
        if (m_Health > 0)
        {
            enemy.HitFromChest();
            return;
        }
        Log.Info("[BossController] TakeHit => {0} is defeated", m_BossName);
        if (!EngineObject.IsNone(m_Hud)) m_Hud.TweenFade(0f, HudFade).SetDelay(0.8f);
        // Barrels still in the air fall apart with their thrower.
        for (int i = m_InFlight.Count - 1; i >= 0; i--)
            if (!EngineObject.IsNone(m_InFlight[i])) m_InFlight[i].Burst();
        enemy.DieFromChest();
    }
}
