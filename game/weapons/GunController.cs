using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Input;
using Engine.Physics;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;
using Norv.Framework.ComponentAssetLinking.Builtins;
using Engine.Scenes;

/// <summary>
/// The player's gun: builds the equipped weapon's model under <see cref="m_GunRoot"/>, and on an accepted tap turns
/// towards what is under the pointer and fires there when the turn completes, a large projectile when the ultimate
/// shot is armed. Each tap keeps its own target (see <see cref="ShotAim"/>), so a quick second tap does not move the
/// first shot.
/// </summary>
public class GunController : Behaviour
{
    public const string ShootTrigger = "Shoot";
    const float AimMarkerAlpha = 0.3f;
    const float AimMarkerFade = 0.1f;
    const float AimMarkerHold = 0.2f;
    public const float UltimateSlowMotion = 0.3f;
    public const float UltimateSlowMotionSeconds = 1.2f;

    /// <summary>The scene's one instance; a destroyed one (the last scene's) reads as none, so callers skip it.</summary>
    public static GunController? instance
    {
        get => SceneInstance<GunController>.Get();
        set => SceneInstance<GunController>.Set(value);
    }

    [EditorSet] public List<WeaponScriptable> m_Weapons = new();
    public WeaponScriptable? m_SelectedWeapon;
    [EditorSet] public Template? m_BulletTemplate;
    [EditorSet] public Template? m_LargeBulletTemplate;
    [EditorSet] public CameraAssetLink? m_Camera;
    [EditorSet] public Transform? m_GunRoot;
    [EditorSet] public Vector3 m_WeaponParentRotation;
    [EditorSet] public Transform? m_DummyTarget;
    [EditorSet] public float m_RayDepth;
    [EditorSet] public float m_RotationDuration = 0.5f;
    [EditorSet] public RectTransform? m_AimIcon;

    public Animator? m_HandAnimator;
    public ParticleSystem? m_ShootParticle;
    public Transform? m_BulletOutHolder;
    public float m_CoolDown = 0.2f;
    Tween m_AimIconAnimation;
    float m_NextShootTime;
    /// <summary>The game time from which the gun takes the next tap; earlier taps are dropped.</summary>
    public float NextShootTime => m_NextShootTime;

    readonly List<WeaponParts> m_PartsBuffer = new();
    readonly RaycastHit[] m_AimHits = new RaycastHit[32];
    readonly Stack<PendingShot> m_FreeShots = new();

    /// <summary>One tap waiting for its turn to complete.</summary>
    sealed class PendingShot
    {
        public GunController Gun = null!;
        public ShotAim Aim;
    }

    protected override void Start()
    {
        instance = this;
        InstantiateWeapon();
    }

    protected override void Update()
    {
        if (Application.DeveloperMode && InputQuery.GetKeyDown(Key.E)) InstantiateBullet(); // a developer shortcut
    }

    /// <summary>Replaces the model under the gun root with the equipped weapon's and takes its cool-down and parts.</summary>
    public void InstantiateWeapon()
    {
        if (EngineObject.IsNone(m_GunRoot))
        {
            Log.ErrorWith(this, "[GunController] InstantiateWeapon => {0} has no gun root.", SceneObject.Path);
            return;
        }
        var root = m_GunRoot!;
        for (int i = root.ChildCount - 1; i >= 0; i--) Destroy(root.GetChild(i).SceneObject);

        var weapon = FindEquippedWeapon();
        m_SelectedWeapon = weapon;
        if (weapon == null) return;

        var holder = new SceneObject("WeaponHolder");
        holder.Transform.SetParent(root, false);
        holder.Transform.LocalPosition = Vector3.Zero;
        holder.Transform.LocalEulerAngles = m_WeaponParentRotation;

        if (!EngineObject.IsNone(weapon.weaponTemplate))
        {
            var model = weapon.weaponTemplate!.Instantiate(holder.Transform);
            model.Transform.LocalPosition = weapon.localPosition;
            model.Transform.LocalEulerAngles = weapon.eulerAngle;
        }
        else Log.WarningWith(this, "[GunController] InstantiateWeapon => weapon {0} has no model.", weapon.uniqueKey);

        m_CoolDown = weapon.coolDownTime;

        // Later parts of a kind win, so the model just built (the last child) supplies them.
        m_PartsBuffer.Clear();
        root.SceneObject.GetComponentsInChildren(m_PartsBuffer, false);
        foreach (var part in m_PartsBuffer)
        {
            if (!part.IsActiveAndEnabled) continue;
            switch (part.partsType)
            {
                case WeaponParts.WeaponPartsType.Particle: m_ShootParticle = part.GetComponent<ParticleSystem>(); break;
                case WeaponParts.WeaponPartsType.Out: m_BulletOutHolder = part.Transform; break;
                case WeaponParts.WeaponPartsType.Animation: m_HandAnimator = part.GetComponent<Animator>(); break;
            }
        }
        m_PartsBuffer.Clear();
    }

    WeaponScriptable? FindEquippedWeapon()
    {
        string key = WeaponScriptable.EquippedKey;
        WeaponScriptable? found = null;
        foreach (var weapon in m_Weapons)
        {
            if (EngineObject.IsNone(weapon) || !string.Equals(weapon.uniqueKey, key, StringComparison.Ordinal)) continue;
            if (found != null)
                throw new InvalidOperationException($"[GunController] InstantiateWeapon => more than one weapon of {SceneObject.Path} has the key \"{key}\".");
            found = weapon;
        }
        if (found != null) return found;
        // A saved key that no weapon carries (a weapon removed from the game) falls back to the default gun.
        foreach (var weapon in m_Weapons)
            if (!EngineObject.IsNone(weapon) && weapon.uniqueKey == WeaponScriptable.DefaultWeaponKey) found = weapon;
        if (found != null)
            Log.WarningWith(this, "[GunController] InstantiateWeapon => no weapon has the key \"{0}\"; building \"{1}\".", key, WeaponScriptable.DefaultWeaponKey);
        else
            Log.ErrorWith(this, "[GunController] InstantiateWeapon => no weapon has the key \"{0}\" or \"{1}\".", key, WeaponScriptable.DefaultWeaponKey);
        return found;
    }

    /// <summary>A tap at <paramref name="TouchPos"/> (pixels): after the cool-down, aim there and fire when the turn completes.</summary>
    public void DoShoot(Vector2 TouchPos, Vector3 RotationOffset)
    {
        float now = Time.GameTime;
        if (now < m_NextShootTime) return;
        m_NextShootTime = now + m_CoolDown;

        ShowAimMarker(TouchPos);

        var camera = EngineObject.IsNone(m_Camera) ? null : m_Camera.LinkedObject;
        if (EngineObject.IsNone(camera))
        {
            Log.ErrorWith(this, "[GunController] DoShoot => {0} has no linked camera.", SceneObject.Path);
            return;
        }
        var aim = ShotAim.Through(camera!, TouchPos, m_RayDepth, ProjectileLayers(), OwnRig, m_AimHits);
        var point = aim.Point;
        if (!EngineObject.IsNone(m_DummyTarget)) m_DummyTarget.Position = point;

        // Earlier turns go on: every accepted tap fires once, at its own target, when its own turn completes.
        if (!EngineObject.IsNone(m_GunRoot))
        {
            var shot = m_FreeShots.Count > 0 ? m_FreeShots.Pop() : new PendingShot();
            shot.Gun = this;
            shot.Aim = aim;
            m_GunRoot!.TweenRotate(FacingAngles.Along(Transform.Position, point, RotationOffset), m_RotationDuration, RotateMode.Shortest)
                .OnComplete(shot, static s => s.Gun.FirePending(s));
        }
        else FireAt(point);

        AudioController.instance?.PlayShootAudio();
    }

    // The marker shows where the tap landed. A marker with a UI group (a ring and its dot) fades as a whole, so no
    // part of it stays on screen between taps; a lone image fades to a faint ring.
    void ShowAimMarker(Vector2 touchPos)
    {
        if (EngineObject.IsNone(m_AimIcon)) return;
        var icon = m_AimIcon!;
        if (icon.ParentRect is { } parent) UiPieces.AtScreenPoint(icon, parent, touchPos);
        else icon.AnchoredPosition = touchPos;
        m_AimIconAnimation.Pause();
        if (icon.GetComponent<CanvasGroup>() is { } group)
        {
            m_AimIconAnimation = group.TweenFade(1f, AimMarkerFade).OnComplete(this, static gun => gun.FadeAimMarkerOut());
            return;
        }
        var image = icon.GetComponent<Image>();
        if (EngineObject.IsNone(image)) return;
        m_AimIconAnimation = image.TweenFade(AimMarkerAlpha, AimMarkerFade).OnComplete(this, static gun => gun.FadeAimMarkerOut());
    }

    void FadeAimMarkerOut()
    {
        if (EngineObject.IsNone(m_AimIcon)) return;
        if (m_AimIcon.GetComponent<CanvasGroup>() is { } group)
        {
            m_AimIconAnimation = group.TweenFade(0f, AimMarkerFade).SetDelay(AimMarkerHold);
            return;
        }
        var image = m_AimIcon.GetComponent<Image>();
        if (EngineObject.IsNone(image)) return;
        m_AimIconAnimation = image.TweenFade(0f, AimMarkerFade).SetDelay(AimMarkerHold);
    }

    void FirePending(PendingShot shot)
    {
        var point = shot.Aim.CurrentPoint;
        shot.Aim = default;
        m_FreeShots.Push(shot);
        FireAt(point);
    }

    /// <summary>The rig the gun rides on: a click passes through its own colliders.</summary>
    Transform OwnRig => GetComponentInParent<PlayerController>()?.Transform ?? Transform;

    /// <summary>The layers a projectile collides with: what a click can aim at.</summary>
    int ProjectileLayers()
    {
        var template = EngineObject.IsNone(m_BulletTemplate) ? null : m_BulletTemplate.Root;
        return template == null ? Physics.DefaultRaycastLayers : PhysicsLayers.GetCollisionMask(template.Layer) & Physics.DefaultRaycastLayers;
    }

    /// <summary>
    /// Where a projectile aimed at <paramref name="aim"/> sets off: on the line from the camera to the aim, level with
    /// the weapon's exit. The gun sits beside and below the eye, so a projectile leaving the exit itself would meet a
    /// near zombie that stands between the gun and a far one the player clicked past; on the eye's line it meets what
    /// the player saw under the pointer.
    /// </summary>
    Vector3 StartOnSightLine(Vector3 exit, Vector3 aim)
    {
        var camera = EngineObject.IsNone(m_Camera) ? null : m_Camera!.LinkedObject;
        if (EngineObject.IsNone(camera)) return exit;
        var eye = camera!.Transform.Position;
        var toAim = aim - eye;
        float length = toAim.Length();
        if (length < 1e-4f) return exit;
        var dir = toAim / length;
        float along = Math.Clamp(Vector3.Dot(exit - eye, dir), 0f, length);
        return eye + dir * along;
    }

    /// <summary>Fires one projectile from the weapon's exit towards the dummy target (the last aim point).</summary>
    public void InstantiateBullet()
    {
        if (!EngineObject.IsNone(m_DummyTarget)) FireAt(m_DummyTarget.Position);
        else FireAt(null);
    }

    /// <summary>Fires one projectile from the weapon's exit towards <paramref name="target"/> (straight ahead when null).</summary>
    void FireAt(Vector3? target)
    {
        if (!IsAlive) return;
        if (!EngineObject.IsNone(m_HandAnimator)) m_HandAnimator.SetTrigger(ShootTrigger);

        // A weapon may fire its own projectile; the armed ultimate shot still fires the large one.
        var template = !EngineObject.IsNone(m_SelectedWeapon) && !EngineObject.IsNone(m_SelectedWeapon!.projectileTemplate)
            ? m_SelectedWeapon.projectileTemplate
            : m_BulletTemplate;
        var meter = UltimateShotController.instance;
        if (!EngineObject.IsNone(meter) && meter.isActivated)
        {
            meter.HideWindow();
            template = m_LargeBulletTemplate;
            // The ultimate shot flies in slow motion for a moment.
            TimeEffects.Current.SlowMotion(UltimateSlowMotion, UltimateSlowMotionSeconds);
        }
        if (EngineObject.IsNone(template))
        {
            Log.ErrorWith(this, "[GunController] InstantiateBullet => {0} has no projectile template.", SceneObject.Path);
            return;
        }
        var exit = EngineObject.IsNone(m_BulletOutHolder) ? Transform : m_BulletOutHolder;
        var start = target is { } aim ? StartOnSightLine(exit.Position, aim) : exit.Position;
        var bullet = template!.Instantiate(start, Quaternion.Identity);
        if (target is { } point) bullet.Transform.LookAt(point);

        if (!EngineObject.IsNone(m_ShootParticle)) m_ShootParticle.Play();
    }
}
