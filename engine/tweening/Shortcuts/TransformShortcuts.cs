/*
 * Builds tweens that read and write a transform through paired static getters and setters. Plain
 * moves, scales and quaternion turns go through Tweens.Owned, while Euler rotations, jumps, shakes
 * and paths spawn their own core from TweenRunner.Current and fill in its settings before wrapping
 * it in a Tween. The public methods mainly choose between world and local accessors and leave the
 * shared work to private helpers. Rotation and shake cores read their start value in Startup, not
 * when they are created here.
 */
using System.Numerics;

namespace Engine.Tweening;

/// <summary>Tweens of a transform: move, rotate, scale, jump, shake and path. The transform is each tween's target.</summary>
public static class TransformShortcuts
{
    // Static accessors: one delegate each for the whole program, so starting a tween captures nothing.
    static readonly Func<Transform, Vector3> s_getPosition = static t => t.Position;
    static readonly Action<Transform, Vector3> s_setPosition = static (t, v) => t.Position = v;
    /// <summary>
    /// The local pairs work relative to the parent, so a tween using them follows a parent that
    /// moves, while the world pairs aim at a fixed place.
    /// </summary>
    static readonly Func<Transform, Vector3> s_getLocalPosition = static t => t.LocalPosition;
    static readonly Action<Transform, Vector3> s_setLocalPosition = static (t, v) => t.LocalPosition = v;
    static readonly Func<Transform, Quaternion> s_getRotation = static t => t.Rotation;
    static readonly Action<Transform, Quaternion> s_setRotation = static (t, v) => t.Rotation = v;
    static readonly Func<Transform, Quaternion> s_getLocalRotation = static t => t.LocalRotation;
    static readonly Action<Transform, Quaternion> s_setLocalRotation = static (t, v) => t.LocalRotation = v;
    static readonly Func<Transform, Vector3> s_getScale = static t => t.LocalScale;
    static readonly Action<Transform, Vector3> s_setScale = static (t, v) => t.LocalScale = v;
    static readonly Func<Transform, float> s_getX = static t => t.Position.X;
    /// <summary>
    /// The axis setters read the whole position afresh and replace one component, so X, Y and Z can
    /// be driven by separate tweens at the same time without overwriting one another.
    /// </summary>
    static readonly Action<Transform, float> s_setX = static (t, v) => { var p = t.Position; p.X = v; t.Position = p; };
    static readonly Func<Transform, float> s_getY = static t => t.Position.Y;
    static readonly Action<Transform, float> s_setY = static (t, v) => { var p = t.Position; p.Y = v; t.Position = p; };
    static readonly Func<Transform, float> s_getZ = static t => t.Position.Z;
    static readonly Action<Transform, float> s_setZ = static (t, v) => { var p = t.Position; p.Z = v; t.Position = p; };
    static readonly Func<Transform, float> s_getLocalX = static t => t.LocalPosition.X;
    /// <summary>
    /// Same read, change and write back as the world setters, but in the parent's space, so the
    /// axis is the parent's and not the world's.
    /// </summary>
    static readonly Action<Transform, float> s_setLocalX = static (t, v) => { var p = t.LocalPosition; p.X = v; t.LocalPosition = p; };
    static readonly Func<Transform, float> s_getLocalY = static t => t.LocalPosition.Y;
    static readonly Action<Transform, float> s_setLocalY = static (t, v) => { var p = t.LocalPosition; p.Y = v; t.LocalPosition = p; };

    /// <summary>
    /// Shared by moves and scales. An extension method can be called on null without failing at the
    /// call, so the check here reports it at once instead of when the tween first reads its value.
    /// </summary>
    static Tween Vector(Transform transform, Func<Transform, Vector3> get, Action<Transform, Vector3> set, Vector3 end, float duration, bool snapping)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Tweens.Owned<Transform, Vector3, Vector3Math>(transform, get, set, end, duration).SetSnapping(snapping);
    }

    /// <summary>
    /// The single-number counterpart of Vector: the tween holds one float, and the setter passed in
    /// decides which component it lands in.
    /// </summary>
    static Tween Axis(Transform transform, Func<Transform, float> get, Action<Transform, float> set, float end, float duration, bool snapping)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Tweens.Owned<Transform, float, FloatMath>(transform, get, set, end, duration).SetSnapping(snapping);
    }

    // ---- move -------------------------------------------------------------------------------------

    public static Tween TweenMove(this Transform transform, Vector3 end, float duration, bool snapping = false) =>
        Vector(transform, s_getPosition, s_setPosition, end, duration, snapping);
    public static Tween TweenLocalMove(this Transform transform, Vector3 end, float duration, bool snapping = false) =>
        Vector(transform, s_getLocalPosition, s_setLocalPosition, end, duration, snapping);
    /// <summary>
    /// Leaves Y and Z to whatever else moves them; for example, a TweenMoveX and a TweenMoveZ with
    /// different durations can run on one transform together.
    /// </summary>
    public static Tween TweenMoveX(this Transform transform, float end, float duration, bool snapping = false) => Axis(transform, s_getX, s_setX, end, duration, snapping);
    public static Tween TweenMoveY(this Transform transform, float end, float duration, bool snapping = false) => Axis(transform, s_getY, s_setY, end, duration, snapping);
    public static Tween TweenMoveZ(this Transform transform, float end, float duration, bool snapping = false) => Axis(transform, s_getZ, s_setZ, end, duration, snapping);
    public static Tween TweenLocalMoveX(this Transform transform, float end, float duration, bool snapping = false) => Axis(transform, s_getLocalX, s_setLocalX, end, duration, snapping);
    public static Tween TweenLocalMoveY(this Transform transform, float end, float duration, bool snapping = false) => Axis(transform, s_getLocalY, s_setLocalY, end, duration, snapping);

    // ---- rotate -----------------------------------------------------------------------------------

    /// <summary>Turns to world Euler angles <paramref name="endEuler"/> (degrees), the shortest way unless told otherwise.</summary>
    public static Tween TweenRotate(this Transform transform, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Shortest) =>
        Rotation(transform, s_getRotation, s_setRotation, endEuler, duration, mode);

    /// <summary>
    /// The angles are relative to the parent, so a target of (0, 0, 0) lines the transform up with
    /// its parent and not with the world.
    /// </summary>
    public static Tween TweenLocalRotate(this Transform transform, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Shortest) =>
        Rotation(transform, s_getLocalRotation, s_setLocalRotation, endEuler, duration, mode);

    /// <summary>Turns to a world orientation, the shortest way.</summary>
    public static Tween TweenRotateQuaternion(this Transform transform, Quaternion end, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        // Interpolates the quaternion directly and never passes through Euler angles, which is why
        // there is no RotateMode to choose here.
        return Tweens.Owned<Transform, Quaternion, QuaternionMath>(transform, s_getRotation, s_setRotation, end, duration);
    }

    /// <summary>
    /// Fills a RotationTween for both the world and the local variant. The current orientation is
    /// not read here; the core does that in Startup, so changes made before the tween starts still
    /// count.
    /// </summary>
    static Tween Rotation(Transform transform, Func<Transform, Quaternion> get, Action<Transform, Quaternion> set, Vector3 endEuler, float duration, RotateMode mode)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var t = TweenRunner.Current.Spawn<RotationTween>();
        t.Access = TweenAccess<Quaternion>.Of(transform, get, set);
        // RotationTween.Clear resets only Access, so the target angles and the mode have to be set
        // on each spawn, or a core used again would keep the old ones.
        t.EndEuler = endEuler;
        t.Mode = mode;
        // A negative duration is treated as 0.
        t.Duration = MathF.Max(0f, duration);
        return new Tween(t).SetTarget(transform);
    }

    // ---- scale ------------------------------------------------------------------------------------

    public static Tween TweenScale(this Transform transform, Vector3 end, float duration) =>
        Vector(transform, s_getScale, s_setScale, end, duration, false);
    /// <summary>
    /// Uses the number for all three axes: 2 becomes (2, 2, 2), which also evens out a scale that
    /// was not uniform before.
    /// </summary>
    public static Tween TweenScale(this Transform transform, float end, float duration) =>
        Vector(transform, s_getScale, s_setScale, new Vector3(end), duration, false);

    // ---- jump -------------------------------------------------------------------------------------

    /// <summary>Jumps to <paramref name="end"/> in <paramref name="jumps"/> hops of height <paramref name="jumpPower"/>; the ease runs over the whole jump.</summary>
    public static Tween TweenJump(this Transform transform, Vector3 end, float jumpPower, int jumps, float duration, bool snapping = false) =>
        Jump(transform, s_getPosition, s_setPosition, end, jumpPower, jumps, duration, snapping);

    /// <summary>
    /// Both the end point and the position it starts from are in the parent's space.
    /// </summary>
    public static Tween TweenLocalJump(this Transform transform, Vector3 end, float jumpPower, int jumps, float duration, bool snapping = false) =>
        Jump(transform, s_getLocalPosition, s_setLocalPosition, end, jumpPower, jumps, duration, snapping);

    /// <summary>
    /// Shared by the world and local jumps, which differ only in the accessors they pass. The end
    /// and the power go to the core as given; only the hop count and the duration are limited.
    /// </summary>
    static Tween Jump(Transform transform, Func<Transform, Vector3> get, Action<Transform, Vector3> set, Vector3 end, float power, int jumps, float duration, bool snapping)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var t = TweenRunner.Current.Spawn<JumpTween>();
        t.Access = TweenAccess<Vector3>.Of(transform, get, set);
        t.EndSetting = end;
        t.Power = power;
        // A count of 0 or below becomes 1, so there is at least one hop.
        t.Jumps = Math.Max(1, jumps);
        t.Duration = MathF.Max(0f, duration);
        return new Tween(t).SetTarget(transform).SetSnapping(snapping);
    }

    // ---- shake ------------------------------------------------------------------------------------

    /// <summary>
    /// Shakes the local position around where it is: <paramref name="strength"/> units, <paramref name="vibrato"/> swings a second,
    /// <paramref name="randomness"/> degrees (0 to 180) off the way back; with <paramref name="fadeOut"/> it calms down. It ends where it began.
    /// </summary>
    public static Tween TweenShakePosition(this Transform transform, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool snapping = false, bool fadeOut = true) =>
        TweenShakePosition(transform, duration, new Vector3(strength), vibrato, randomness, snapping, fadeOut);

    /// <summary>
    /// The strength scales each axis of the random offset separately, so (1, 0, 0) shakes along X
    /// only and leaves the other two axes still.
    /// </summary>
    public static Tween TweenShakePosition(this Transform transform, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool snapping = false, bool fadeOut = true)
    {
        var t = Shake(transform, duration, strength, vibrato, randomness, fadeOut);
        // ShakeTween reads its start value through this accessor, so it has to be in place before
        // the tween starts.
        t.VectorAccess = TweenAccess<Vector3>.Of(transform, s_getLocalPosition, s_setLocalPosition);
        return new Tween(t).SetTarget(transform).SetSnapping(snapping);
    }

    /// <summary>Shakes the local rotation by up to <paramref name="strength"/> degrees about each axis; see <see cref="TweenShakePosition(Transform, float, float, int, float, bool, bool)"/>.</summary>
    public static Tween TweenShakeRotation(this Transform transform, float duration, float strength = 90f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        TweenShakeRotation(transform, duration, new Vector3(strength), vibrato, randomness, fadeOut);

    /// <summary>
    /// The strength is in degrees per axis. The offset is turned into a rotation and multiplied
    /// onto the right of the starting one, so it acts about the transform's own axes.
    /// </summary>
    public static Tween TweenShakeRotation(this Transform transform, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true)
    {
        var t = Shake(transform, duration, strength, vibrato, randomness, fadeOut);
        // Has to be set along with RotationAccess, because this flag is what makes ShakeTween use
        // that accessor instead of VectorAccess.
        t.ShakesRotation = true;
        t.RotationAccess = TweenAccess<Quaternion>.Of(transform, s_getLocalRotation, s_setLocalRotation);
        return new Tween(t).SetTarget(transform);
    }

    /// <summary>
    /// The offset is added to the scale, not multiplied: from a scale of 1, a strength of 0.2 keeps
    /// each axis between 0.8 and 1.2. The axes get different offsets, so the shape distorts as it
    /// shakes.
    /// </summary>
    public static Tween TweenShakeScale(this Transform transform, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true)
    {
        var t = Shake(transform, duration, new Vector3(strength), vibrato, randomness, fadeOut);
        t.VectorAccess = TweenAccess<Vector3>.Of(transform, s_getScale, s_setScale);
        return new Tween(t).SetTarget(transform);
    }

    /// <summary>
    /// Sets what all the shakes have in common and returns the bare core; the caller must still
    /// give it an accessor before wrapping it in a Tween.
    /// </summary>
    static ShakeTween Shake(Transform transform, float duration, Vector3 strength, int vibrato, float randomness, bool fadeOut)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var t = TweenRunner.Current.Spawn<ShakeTween>();
        // ShakeTween.Clear does not reset this flag, so without this line a core that last shook a
        // rotation would ignore VectorAccess.
        t.ShakesRotation = false;
        t.Strength = strength;
        // The core multiplies this by the duration to get its number of segments, with a minimum
        // of 2: 10 swings a second over 0.5 seconds make 5 segments.
        t.Vibrato = Math.Max(1, vibrato);
        // Passed on as given; the core limits it to 0 to 180 degrees when it makes its points.
        t.Randomness = randomness;
        t.FadeOut = fadeOut;
        t.Duration = MathF.Max(0f, duration);
        // The core spreads its points evenly over the eased value, so a linear ease keeps the
        // swings evenly spaced in time.
        t.Ease = Ease.Linear;
        return t;
    }

    // ---- path -------------------------------------------------------------------------------------

    /// <summary>Moves through world <paramref name="waypoints"/> from where the transform is; <c>OnWaypointChange</c> reports each one reached.</summary>
    public static Tween TweenPath(this Transform transform, ReadOnlySpan<Vector3> waypoints, float duration, PathType pathType = PathType.Linear) =>
        Path(transform, s_getPosition, s_setPosition, waypoints, duration, pathType);

    /// <summary>
    /// Waypoints are read in the parent's space, so the whole path moves along with the parent.
    /// </summary>
    public static Tween TweenLocalPath(this Transform transform, ReadOnlySpan<Vector3> waypoints, float duration, PathType pathType = PathType.Linear) =>
        Path(transform, s_getLocalPosition, s_setLocalPosition, waypoints, duration, pathType);

    static Tween Path(Transform transform, Func<Transform, Vector3> get, Action<Transform, Vector3> set, ReadOnlySpan<Vector3> waypoints, float duration, PathType pathType)
    {
        ArgumentNullException.ThrowIfNull(transform);
        // Checked before Spawn, so a refused call takes no core from the runner.
        if (waypoints.Length == 0) throw new ArgumentException("A path tween needs at least one waypoint.", nameof(waypoints));
        var t = TweenRunner.Current.Spawn<PathTween>();
        t.Access = TweenAccess<Vector3>.Of(transform, get, set);
        // A span cannot be kept in a class field, so the core has to take in the points during
        // this call.
        t.SetWaypoints(waypoints);
        t.PathType = pathType;
        t.Duration = MathF.Max(0f, duration);
        return new Tween(t).SetTarget(transform);
    }
}
