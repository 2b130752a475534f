using System.Numerics;
using _Project.Scripts.Skarvel.Chest;
using Engine;
using Engine.Input;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Stickshot.Screens;

namespace Stickshot.Bot;

/// <summary>How one level ended for the bot.</summary>
public enum LevelOutcome { Won, Lost, TimedOut }

/// <summary>One level the bot played: its build index, how it ended, and what it shot.</summary>
public sealed record LevelResult(int BuildIndex, string Scene, LevelOutcome Outcome, float Seconds, int Shots, int Keys)
{
    /// <summary>The chests the bot opened in the chest room after the level.</summary>
    public int ChestsOpened { get; internal set; }

    /// <summary>The key of the weapon the level was played with.</summary>
    public string Weapon { get; internal set; } = "";
}

/// <summary>
/// Plays levels like a person with one finger: taps the tutorial away, taps at living zombies, keys and the deadly
/// barrels ahead, opens the chests and taps "next level". Every tap goes through a scripted pointer, so it takes the
/// same road as a real touch: screen point, touch area, player, gun. Aim points come from the camera's world-to-screen
/// mapping, corrected for the gun sitting beside the camera. The host drives the bot: each of the bot's plays is a
/// sequence with one element per frame the bot wants run, and the host runs a frame for each.
/// </summary>
public sealed partial class LevelBot
{
    const float ShotInterval = 0.42f;
    const float ZombieRange = 24f;
    const float KeyRange = 26f;
    const int MaxKeyShots = 5;
    const float BarrelRange = 20f;
    const float NearBarrelRange = 9f;
    const int MissesBeforeChest = 2;
    const float ProjectileSpeed = 18f;
    const float ThrownBarrelRange = 40f;
    const float DyingPatience = 4f;

    const int MaxWaitFrames = 10_000;

    readonly ScriptedInput _input;
    readonly Dictionary<SingleEnemy, int> _shotsAt = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<SingleKeyManager, int> _keyShots = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<SingleEnemy, float> _dyingSince = new(ReferenceEqualityComparer.Instance);
    float _nextShot;
    int _shots;
    int _chests;

    /// <summary>When false the home screen's Play is left to someone else (a person at the window).</summary>
    public bool PressesPlay { get; set; } = true;

    /// <summary>When false the bot never shoots: the zombies reach the rig (the failure path).</summary>
    public bool Shoots { get; set; } = true;

    /// <summary>Called at the moments worth a picture: "start" (tutorial up), "fight" (a group attacking, shots flying), "coins" (the payout flying to the coin meter), "finish" (the finish panel).</summary>
    public Action<string>? Moment { get; set; }

    /// <summary>The longest a level may take, in game seconds.</summary>
    public float LevelTimeLimit { get; set; } = 300f;

    public LevelBot(ScriptedInput input) => _input = input;

    /// <summary>Whether the last <see cref="WaitForLevel"/> saw a level open.</summary>
    public bool LevelOpened { get; private set; }

    /// <summary>How the last <see cref="PlayLevel"/> ended.</summary>
    public LevelResult? LastResult { get; private set; }

    /// <summary>Whether the last <see cref="TapRestart"/> found a restart button to tap.</summary>
    public bool RestartTapped { get; private set; }

    /// <summary>
    /// Waits for the next level scene with a player rig, the way a level opens after a scene load. The home screen,
    /// when it shows, is left through its Play button, tapped like any other.
    /// </summary>
    public IEnumerable<object?> WaitForLevel(int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames && !LevelIsOpen() && !Runtime.Current.QuitRequested; i++)
        {
            if (PressesPlay && HomeScreen.instance is { IsReady: true } home && Tappable(home.m_PlayButton?.GetComponent<RectTransform>()) is { } playAt)
            {
                foreach (var frame in Tap(playAt)) yield return frame;
                continue;
            }
            yield return null;
        }
        LevelOpened = LevelIsOpen();
    }

    static bool LevelIsOpen() =>
        !GameScenes.IsLoading && PlayerController.instance is { } p && p.IsAlive && p.SceneObject.Scene == SceneManager.ActiveScene
        && GunController.instance is { } g && g.IsAlive;

    /// <summary>Plays the loaded level to its end: the finish panel (then on into the next level) or the game-over panel.</summary>
    public IEnumerable<object?> PlayLevel(bool moveOn = true)
    {
        LastResult = null;
        var scene = SceneManager.ActiveScene;
        var player = PlayerController.instance ?? throw new InvalidOperationException("No player rig in the loaded level.");
        float start = Time.GameTime;
        _shots = 0;
        _chests = 0;
        _shotsAt.Clear();
        _keyShots.Clear();
        _dyingSince.Clear();
        _nextShot = 0f;

        // Let the level settle a moment, then tap the tutorial away: the tap starts the level.
        foreach (var frame in Seconds(0.3f)) yield return frame;
        foreach (var frame in WhilePaused()) yield return frame;
        Moment?.Invoke("start");
        foreach (var frame in DismissRatePrompt()) yield return frame;
        if (player.m_TutorialPanel is { } tutorial && tutorial.ActiveInHierarchy)
            foreach (var frame in Tap(ScreenCentre())) yield return frame;
        bool fightSeen = false;
        var boss = Moment != null ? SceneObject.FindAnyObjectOfType<BossController>() : null;
        bool bossIntroSeen = false, bossFightSeen = false;
        float introSince = -1f;

        var outcome = LevelOutcome.TimedOut;
        while (Time.GameTime - start < LevelTimeLimit)
        {
            if (!player.IsAlive || Runtime.Current.QuitRequested) break;
            // A deadly barrel ends the level without a death: the game-over panel coming up is the loss.
            if (player.m_IsPlayerDead || IsShown(player.m_GameOverPanel) || Opening(player.m_GameOverPanel)) { outcome = LevelOutcome.Lost; break; }
            if (player.m_IsLevelEnded && !player.m_IsPlayerDead)
            {
                outcome = LevelOutcome.Won;
                break;
            }
            // Nobody shoots at a paused game: the taps would land on the pause page's buttons.
            if (Shoots && !Paused() && Time.GameTime >= _nextShot && TryAim(player, out var aim))
            {
                _nextShot = Time.GameTime + ShotGap();
                _shots++;
                foreach (var frame in Tap(aim)) yield return frame;
            }
            else yield return null;
            if (!fightSeen && Moment != null && (_shots >= 16 || ZombieWithin(player, 5.5f))) { fightSeen = true; Moment("fight"); }
            if (boss != null && boss.IsAlive && Moment != null)
            {
                // The boss framed by its camera with its name up, then the fight: its bar drained a little and a
                // barrel in the air.
                if (boss.IsIntroducing && introSince < 0f) introSince = Time.GameTime;
                if (!bossIntroSeen && boss.IsIntroducing && Time.GameTime - introSince > 1.2f) { bossIntroSeen = true; Moment("boss-intro"); }
                if (!bossFightSeen && boss.IsIntroduced && !boss.IsIntroducing && boss.Health < boss.MaxHealth && boss.InFlight.Count > 0)
                {
                    bossFightSeen = true;
                    Moment("boss");
                }
            }
        }
        if (outcome == LevelOutcome.TimedOut) ReportStanding(player);
        float seconds = Time.GameTime - start;
        var result = new LevelResult(scene.BuildIndex, scene.Name, outcome, seconds, _shots, ChestController.instance?.m_CollectedKeysCount ?? 0)
        {
            Weapon = GunController.instance?.m_SelectedWeapon?.uniqueKey ?? "",
        };
        if (moveOn && outcome == LevelOutcome.Won)
            foreach (var frame in LeaveWonLevel(player)) yield return frame;
        result.ChestsOpened = _chests;
        LastResult = result;
    }

    // ---- after a won level -------------------------------------------------------------------------

    IEnumerable<object?> LeaveWonLevel(PlayerController player)
    {
        var scene = SceneManager.ActiveScene;
        var room = ChestController.instance;
        // The finish panel fades in a second after the end; the chest room may open over it.
        foreach (var frame in Until(() => IsShown(player.m_FinishLevelPanel) || RoomOpen(room), 300)) yield return frame;
        foreach (var frame in Seconds(0.6f)) yield return frame;
        // The payout's coins fly to the coin meter; the screen takes no taps until they have landed.
        _coinsSeen = false;
        foreach (var frame in WhileCoinsFly()) yield return frame;
        if (RoomOpen(room))
        {
            foreach (var chest in room!.m_SingleChestUis)
            {
                foreach (var frame in WhileCoinsFly()) yield return frame;
                if (EngineObject.IsNone(chest) || chest.m_IsUsed) continue;
                if (Tappable(chest.GetComponent<RectTransform>()) is { } chestAt)
                {
                    _chests++;
                    foreach (var frame in Tap(chestAt)) yield return frame;
                }
                foreach (var frame in Seconds(0.3f)) yield return frame;
            }
            foreach (var frame in Seconds(0.8f)) yield return frame;
            Moment?.Invoke("chests");
            foreach (var frame in WhileCoinsFly()) yield return frame;
            // Continue closes the room and leaves the finish panel with its double score and "next level".
            if (room.m_ContinueBtn is { } continueButton && continueButton.ActiveInHierarchy
                && Tappable(continueButton.GetComponent<RectTransform>()) is { } continueAt)
                foreach (var frame in Tap(continueAt)) yield return frame;
            foreach (var frame in Seconds(0.6f)) yield return frame;
        }
        Moment?.Invoke("finish");
        foreach (var frame in ClaimAndShop(player)) yield return frame;
        if (Tappable(FindButton(player.m_FinishLevelPanel, "Next")) is { } nextAt)
            foreach (var frame in Tap(nextAt)) yield return frame;
        // A level that the tap did not leave is left through the player, as the button would.
        if (RoundClearedScreen.instance is not { IsShown: true } && SceneManager.ActiveScene == scene && !GameScenes.IsLoading
            && PlayerController.instance == player && player.IsAlive)
            player.LoadNextLevel();
        // After the last level: the round screen, and its button into the next round.
        if (RoundClearedScreen.instance is { IsShown: true } cleared)
        {
            foreach (var frame in Seconds(1f)) yield return frame;
            Moment?.Invoke("cleared");
            bool tapped = false;
            if (Tappable(FindButton(cleared.m_Panel, "Play")) is { } playAt)
            {
                tapped = true;
                foreach (var frame in Tap(playAt)) yield return frame;
            }
            if (!tapped || (SceneManager.ActiveScene == scene && !GameScenes.IsLoading)) cleared.PlayNextRound();
        }
    }

    /// <summary>After a lost level: taps the game-over panel's restart button (<see cref="RestartTapped"/> tells whether there was one).</summary>
    public IEnumerable<object?> TapRestart()
    {
        var player = PlayerController.instance;
        RestartTapped = false;
        if (player == null || !IsShown(player.m_GameOverPanel)) yield break;
        if (Tappable(FindButton(player.m_GameOverPanel, "Restart")) is not { } at) yield break;
        RestartTapped = true;
        foreach (var frame in Tap(at)) yield return frame;
    }

    /// <summary>What kept a timed-out level from ending: the zombies still standing, and how the bot saw them.</summary>
    static void ReportStanding(PlayerController player)
    {
        foreach (var enemy in SceneObject.FindObjectsOfType<SingleEnemy>())
        {
            if (!enemy.isAlive) continue;
            var head = Zone(enemy, SingleEnemyPart.EnemyPartType.Head);
            var chest = Zone(enemy, SingleEnemyPart.EnemyPartType.Chest);
            Log.Warning("[LevelBot] timed out with '{0}' standing at {1} ({2:0.0} from the rig), attacking {3}, moving {4}, head hits {5}, chest zone {6}",
                enemy.SceneObject.Path, enemy.Transform.Position, System.Numerics.Vector3.Distance(enemy.Transform.Position, player.Transform.Position),
                enemy.isAttacking, enemy.isMoving, head?.HitCounter.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "none",
                chest?.GetComponent<Engine.Physics.Collider>() != null ? "whole" : "gone");
        }
    }

    /// <summary>While a boss is introduced the view is not the rig's: a tap would miss.</summary>
    static bool BossOnShow()
    {
        foreach (var boss in SceneObject.FindObjectsOfType<BossController>())
            if (boss.IsIntroducing) return true;
        return false;
    }

    static bool ZombieWithin(PlayerController player, float distance)
    {
        foreach (var enemy in SceneObject.FindObjectsOfType<SingleEnemy>())
            if (enemy.isAlive && enemy.isAttacking && Vector3.Distance(enemy.Transform.Position, player.Transform.Position) < distance) return true;
        return false;
    }

    static bool RoomOpen(ChestController? room) =>
        room != null && room.IsAlive && room.GetComponent<CanvasGroup>() is { } g && g.Alpha > 0.5f && room.m_CollectedKeysCount > 0;

    static RectTransform? FindButton(CanvasGroup? panel, string nameStart)
    {
        if (panel == null || !panel.IsAlive) return null;
        foreach (var button in panel.SceneObject.GetComponentsInChildren<Button>(false))
            if (button.SceneObject.Name.StartsWith(nameStart, StringComparison.Ordinal)) return button.GetComponent<RectTransform>();
        return null;
    }

    static bool Opening(CanvasGroup? panel) => panel != null && panel.IsAlive && panel.SceneObject.ActiveInHierarchy && panel.Alpha > 0f;

    static bool IsShown(CanvasGroup? panel) => panel != null && panel.IsAlive && panel.SceneObject.ActiveInHierarchy && panel.Alpha > 0.9f;

    // ---- shooting ----------------------------------------------------------------------------------

    bool TryAim(PlayerController player, out Vector2 point)
    {
        point = default;
        var gun = GunController.instance;
        var camera = gun?.m_Camera?.LinkedObject;
        if (gun == null || camera == null || !camera.IsAlive || player.m_TutorialPanel is { ActiveInHierarchy: true } || BossOnShow()) return false;
        // Projectiles leave from the muzzle where the weapon has one.
        var from = !EngineObject.IsNone(gun.m_BulletOutHolder) ? gun.m_BulletOutHolder!.Position
            : EngineObject.IsNone(gun.m_GunRoot) ? gun.Transform.Position : gun.m_GunRoot!.Position;

        // A barrel thrown at the rig goes first: it ends the level when it lands. Then a key in view: it is gone once
        // the rig walks past it, while a zombie keeps coming.
        SingleEnemy? zombie = null;
        if (ThrownBarrelInFlight(camera, from, gun.m_RotationDuration, out var aim) || NextKey(camera, out aim)
            || DeadlyBarrelAhead(player, camera, NearBarrelRange, out aim)
            || NearestZombie(player, camera, out zombie, out aim) || DeadlyBarrelAhead(player, camera, BarrelRange, out aim))
        {
            if (zombie != null) _shotsAt[zombie] = _shotsAt.GetValueOrDefault(zombie) + 1;
            var screen = AimScreenPoint(camera, aim);
            if (screen is not { } at) return false;
            point = at;
            return true;
        }
        return false;
    }

    bool NearestZombie(PlayerController player, Camera camera, out SingleEnemy? best, out Vector3 aim)
    {
        best = null;
        aim = default;
        float bestDistance = ZombieRange;
        var rig = player.Transform.Position;
        foreach (var enemy in SceneObject.FindObjectsOfType<SingleEnemy>())
        {
            if (!enemy.IsAlive || !enemy.isAlive || !enemy.SceneObject.ActiveInHierarchy) continue;
            var head = Zone(enemy, SingleEnemyPart.EnemyPartType.Head);
            var chest = Zone(enemy, SingleEnemyPart.EnemyPartType.Chest);
            if (head == null || chest == null || StillDying(enemy, head, chest)) continue;
            float d = Vector3.Distance(enemy.Transform.Position, rig);
            if (d >= bestDistance || !InView(camera, head.Transform.Position)) continue;
            bestDistance = d;
            best = enemy;
            // A level's boss takes every hit on its bar, so the broad chest is the surer mark.
            bool headShot = enemy.Boss == null && _shotsAt.GetValueOrDefault(enemy) < MissesBeforeChest;
            aim = ZoneCentre(headShot ? head : chest);
        }
        return best != null;
    }

    /// <summary>
    /// A zombie that looks done for is left alone for a while; one still on its feet after that takes another shot,
    /// as a player would give it.
    /// </summary>
    bool StillDying(SingleEnemy enemy, SingleEnemyPart head, SingleEnemyPart chest)
    {
        if (!Dying(enemy, head, chest)) return false;
        if (!_dyingSince.TryGetValue(enemy, out float since)) _dyingSince[enemy] = since = Time.GameTime;
        return Time.GameTime - since < DyingPatience;
    }

    /// <summary>A head with a projectile stuck in it, or a chest brought down, means the zombie is dying already.</summary>
    static bool Dying(SingleEnemy enemy, SingleEnemyPart head, SingleEnemyPart chest)
    {
        if (enemy.Boss is { } boss) return boss.IsDefeated;
        return head.HitCounter >= Math.Max(1, head.m_HeadknockDownCount - 1) || chest.GetComponent<Engine.Physics.Collider>() == null;
    }

    /// <summary>The thrown barrel that lands first, aimed where it will be when a projectile gets there.</summary>
    static bool ThrownBarrelInFlight(Camera camera, Vector3 gun, float turnTime, out Vector3 aim)
    {
        aim = default;
        bool found = false;
        float nearest = ThrownBarrelRange;
        foreach (var barrel in SceneObject.FindObjectsOfType<ThrownBarrel>())
        {
            if (!barrel.IsAlive || !barrel.IsFlying) continue;
            var now = barrel.Transform.Position;
            float d = Vector3.Distance(now, gun);
            if (d >= nearest) continue;
            // The gun turns before it fires, then the projectile flies: lead the barrel by both.
            var ahead = barrel.PositionAhead(turnTime + d / ProjectileSpeed + 0.03f);
            var v = camera.WorldToViewportPoint(ahead);
            if (v.Z < 0.5f || v.X < 0.01f || v.X > 0.99f || v.Y < 0.01f || v.Y > 0.99f) continue;
            nearest = d;
            aim = ahead;
            found = true;
        }
        return found;
    }

    bool NextKey(Camera camera, out Vector3 aim)
    {
        aim = default;
        var eye = camera.Transform.Position;
        foreach (var key in SceneObject.FindObjectsOfType<SingleKeyManager>())
        {
            if (!key.IsAlive || !key.SceneObject.ActiveInHierarchy) continue;
            var at = key.Transform.Position;
            if (Vector3.Distance(at, eye) > KeyRange || !InView(camera, at)) continue;
            int tries = _keyShots.GetValueOrDefault(key);
            if (tries >= MaxKeyShots) continue;
            _keyShots[key] = tries + 1;
            aim = at;
            return true;
        }
        return false;
    }

    /// <summary>A deadly barrel within <paramref name="range"/> of the rig, in view; one close by goes before the zombies.</summary>
    static bool DeadlyBarrelAhead(PlayerController player, Camera camera, float range, out Vector3 aim)
    {
        aim = default;
        var rig = player.Transform.Position;
        foreach (var barrel in SceneObject.FindObjectsOfType<ExplosiveEnv>())
        {
            if (!barrel.IsAlive || !barrel.m_KillPlayer || barrel.IsExplode) continue;
            var at = barrel.Transform.Position + new Vector3(0f, 0.6f, 0f);
            if (Vector3.Distance(at, rig) > range || !InView(camera, at)) continue;
            aim = barrel.GetComponent<Engine.Physics.Collider>() is { } volume ? SeenPoint(camera, player.Transform, volume, at) : at;
            return true;
        }
        return false;
    }

    static readonly Engine.Physics.RaycastHit[] s_sightHits = new Engine.Physics.RaycastHit[16];

    /// <summary>
    /// The first point of a target (its middle, its top, its sides) that the eye sees with nothing in front, as a
    /// player aims past a body lying before a barrel; the middle when none is clear.
    /// </summary>
    internal static Vector3 SeenPoint(Camera camera, Transform rig, Engine.Physics.Collider target, Vector3 middle)
    {
        var (min, max) = target.Bounds;
        var centre = (min + max) * 0.5f;
        var half = (max - min) * 0.5f;
        var eye = camera.Transform.Position;
        var side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, centre - eye)) * half.X * 0.6f;
        ReadOnlySpan<Vector3> points = [middle, centre with { Y = max.Y - half.Y * 0.2f }, centre + side, centre - side];
        foreach (var point in points)
            if (Clear(eye, point, rig, target.Transform)) return point;
        return middle;
    }

    // Nothing solid lies between the eye and the point but the target itself and the rig.
    static bool Clear(Vector3 eye, Vector3 point, Transform rig, Transform target)
    {
        var toPoint = point - eye;
        float distance = toPoint.Length();
        int count = Engine.Physics.Physics.RaycastNonAlloc(eye, toPoint / distance, s_sightHits, distance,
            Engine.Physics.Physics.DefaultRaycastLayers, Engine.Physics.QueryTriggerInteraction.Ignore);
        bool clear = true;
        for (int i = 0; i < count && clear; i++)
        {
            var t = s_sightHits[i].Collider?.Transform;
            if (t == null || t.IsChildOf(rig) || t.IsChildOf(target)) continue;
            clear = s_sightHits[i].Distance >= distance - 0.05f;
        }
        Array.Clear(s_sightHits, 0, count);
        return clear;
    }

    static SingleEnemyPart? Zone(SingleEnemy enemy, SingleEnemyPart.EnemyPartType type)
    {
        foreach (var part in enemy.SceneObject.GetComponentsInChildren<SingleEnemyPart>(false))
            if (part.PartType == type) return part;
        return null;
    }

    static Vector3 ZoneCentre(SingleEnemyPart part)
    {
        if (part.GetComponent<Engine.Physics.Collider>() is not { } c) return part.Transform.Position;
        var (min, max) = c.Bounds;
        return (min + max) * 0.5f;
    }

    static bool InView(Camera camera, Vector3 world)
    {
        var v = camera.WorldToViewportPoint(world);
        return v.Z > 0.5f && v.X > 0.02f && v.X < 0.98f && v.Y > 0.05f && v.Y < 0.95f;
    }

    /// <summary>The target's own screen point: the gun aims at what is under the pointer. Null when it is behind the camera.</summary>
    static Vector2? AimScreenPoint(Camera camera, Vector3 target)
    {
        var point = camera.WorldToScreenPoint(target);
        return point.Z > 0.05f ? new Vector2(point.X, point.Y) : null;
    }

    // ---- taps --------------------------------------------------------------------------------------

    static Vector2 ScreenCentre() => Runtime.Current.Input.ScreenSize * 0.5f;

    /// <summary>The centre of a shown element, or null when there is nothing to tap.</summary>
    static bool Paused() => PauseController.instance is { IsPaused: true };

    static IEnumerable<object?> WhilePaused() => Until(() => !Paused(), int.MaxValue);

    /// <summary>True while flying coins block the screen's buttons.</summary>
    static bool CoinsFlying()
    {
        foreach (var block in SceneObject.FindObjectsOfType<Norv.Framework.UI.ResourceCollecting.ResourceCollectorBlock>())
            if (block.IsBlocking) return true;
        return false;
    }

    bool _coinsSeen;

    /// <summary>Waits while coins fly; the first flight of a level is a moment worth a picture, a few frames into it.</summary>
    IEnumerable<object?> WhileCoinsFly()
    {
        if (!_coinsSeen && CoinsFlying())
        {
            _coinsSeen = true;
            for (int i = 0; i < 20; i++) yield return null;
            Moment?.Invoke("coins");
        }
        foreach (var frame in Until(() => !CoinsFlying(), 900)) yield return frame;
    }

    static Vector2? Tappable(RectTransform? rect) =>
        rect == null || !rect.IsAlive || !rect.SceneObject.ActiveInHierarchy ? null : rect.ScreenRect.Center;

    // A press and a release, a frame each: the road a finger takes.
    IEnumerable<object?> Tap(Vector2 screen)
    {
        _input.PointerDown(screen);
        yield return null;
        _input.PointerUp(screen);
        yield return null;
    }

    // ---- waiting -----------------------------------------------------------------------------------

    static IEnumerable<object?> Until(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames && !condition() && !Runtime.Current.QuitRequested; i++) yield return null;
    }

    static IEnumerable<object?> Seconds(float seconds)
    {
        float end = Time.GameTime + seconds;
        for (int i = 0; i < MaxWaitFrames && Time.GameTime < end - 1e-5f && !Runtime.Current.QuitRequested; i++) yield return null;
    }
}
