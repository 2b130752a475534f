using System.Numerics;

namespace Engine.Tweening;

/// <summary>
/// The entry point of the tweening library: tweens through a getter and a setter, delayed calls, defaults, and
/// controls of every tween of a target or an id. Shortcuts (<c>transform.TweenMove(...)</c>) build on these.
/// </summary>
public static class Tweens
{
    // The defaults and the time scale belong to the running runtime's runner: a new runtime starts with the
    // library's own.

    /// <summary>Easing of new tweens; out-quad unless changed.</summary>
    public static Ease DefaultEase { get => Runner.DefaultEase; set => Runner.DefaultEase = value; }
    /// <summary>Whether new tweens are killed on completion; on unless changed.</summary>
    public static bool DefaultAutoKill { get => Runner.DefaultAutoKill; set => Runner.DefaultAutoKill = value; }
    /// <summary>Whether killed tweens go back to a pool for reuse; off unless changed (or set per tween).</summary>
    public static bool DefaultRecyclable { get => Runner.DefaultRecyclable; set => Runner.DefaultRecyclable = value; }
    /// <summary>Scales the time of every tween, on top of the game's time scale for scaled tweens.</summary>
    public static float TimeScale { get => Runner.TimeScale; set => Runner.TimeScale = value; }

    public static TweenRunner Runner => TweenRunner.Current;

    /// <summary>Live tweens: running, paused, or completed and kept.</summary>
    public static int ActiveCount => TweenRunner.Current.ActiveCount;

    /// <summary>Sets aside room for this many tweens at once (the list grows, and says so once, when it must).</summary>
    public static void SetCapacity(int tweens) => TweenRunner.Current.SetCapacity(tweens);

    // ---- getter and setter tweens ---------------------------------------------------------------

    public static Tween To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        Value<float, FloatMath>(TweenAccess<float>.Of(getter, setter), endValue, duration);
    public static Tween To(Func<int> getter, Action<int> setter, int endValue, float duration) =>
        Value<int, IntMath>(TweenAccess<int>.Of(getter, setter), endValue, duration);
    public static Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        Value<Vector2, Vector2Math>(TweenAccess<Vector2>.Of(getter, setter), endValue, duration);
    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        Value<Vector3, Vector3Math>(TweenAccess<Vector3>.Of(getter, setter), endValue, duration);
    public static Tween To(Func<Vector4> getter, Action<Vector4> setter, Vector4 endValue, float duration) =>
        Value<Vector4, Vector4Math>(TweenAccess<Vector4>.Of(getter, setter), endValue, duration);
    public static Tween To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion endValue, float duration) =>
        Value<Quaternion, QuaternionMath>(TweenAccess<Quaternion>.Of(getter, setter), endValue, duration);
    public static Tween To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        Value<Color, ColorMath>(TweenAccess<Color>.Of(getter, setter), endValue, duration);

    /// <summary>A text tween: see <see cref="ToText{TOwner}"/>.</summary>
    public static Tween ToText(Func<string> getter, Action<string> setter, string endText, float duration,
        bool richText = true, ScrambleMode scramble = ScrambleMode.None, string? scrambleChars = null) =>
        Text(TweenAccess<string>.Of(getter, setter), endText, duration, richText, scramble, scrambleChars);

    // ---- owner forms: no closure when the lambdas are static; the owner becomes the tween's target ----

    public static Tween To<TOwner>(TOwner owner, Func<TOwner, float> getter, Action<TOwner, float> setter, float endValue, float duration) where TOwner : class =>
        Owned<TOwner, float, FloatMath>(owner, getter, setter, endValue, duration);
    public static Tween To<TOwner>(TOwner owner, Func<TOwner, int> getter, Action<TOwner, int> setter, int endValue, float duration) where TOwner : class =>
        Owned<TOwner, int, IntMath>(owner, getter, setter, endValue, duration);
    public static Tween To<TOwner>(TOwner owner, Func<TOwner, Vector2> getter, Action<TOwner, Vector2> setter, Vector2 endValue, float duration) where TOwner : class =>
        Owned<TOwner, Vector2, Vector2Math>(owner, getter, setter, endValue, duration);
    public static Tween To<TOwner>(TOwner owner, Func<TOwner, Vector3> getter, Action<TOwner, Vector3> setter, Vector3 endValue, float duration) where TOwner : class =>
        Owned<TOwner, Vector3, Vector3Math>(owner, getter, setter, endValue, duration);
    public static Tween To<TOwner>(TOwner owner, Func<TOwner, Vector4> getter, Action<TOwner, Vector4> setter, Vector4 endValue, float duration) where TOwner : class =>
        Owned<TOwner, Vector4, Vector4Math>(owner, getter, setter, endValue, duration);
    public static Tween To<TOwner>(TOwner owner, Func<TOwner, Quaternion> getter, Action<TOwner, Quaternion> setter, Quaternion endValue, float duration) where TOwner : class =>
        Owned<TOwner, Quaternion, QuaternionMath>(owner, getter, setter, endValue, duration);
    public static Tween To<TOwner>(TOwner owner, Func<TOwner, Color> getter, Action<TOwner, Color> setter, Color endValue, float duration) where TOwner : class =>
        Owned<TOwner, Color, ColorMath>(owner, getter, setter, endValue, duration);

    /// <summary>
    /// Turns the owner's text into <paramref name="endText"/> character by character; with <paramref name="richText"/>
    /// tags are copied whole; with a scramble mode the characters not yet revealed show random ones.
    /// </summary>
    public static Tween ToText<TOwner>(TOwner owner, Func<TOwner, string> getter, Action<TOwner, string> setter, string endText, float duration,
        bool richText = true, ScrambleMode scramble = ScrambleMode.None, string? scrambleChars = null) where TOwner : class =>
        Text(TweenAccess<string>.Of(owner, getter, setter), endText, duration, richText, scramble, scrambleChars).SetTarget(owner);

    /// <summary>Only the alpha of a colour: the colour's other channels stay as they are at each step.</summary>
    public static Tween ToAlpha<TOwner>(TOwner owner, Func<TOwner, Color> getter, Action<TOwner, Color> setter, float endAlpha, float duration) where TOwner : class =>
        Alpha(TweenAccess<Color>.Of(owner, getter, setter), endAlpha, duration).SetTarget(owner);

    // ---- sequences ----------------------------------------------------------------------------------

    /// <summary>An empty sequence (linear ease): append tweens, intervals and callbacks before its first frame.</summary>
    public static Tween Sequence()
    {
        var s = TweenRunner.Current.Spawn<SequenceTween>();
        s.Open();
        return new Tween(s);
    }

    // ---- delayed calls ----------------------------------------------------------------------------

    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/> of game time (or of real time when unscaled). Kill the handle to cancel.</summary>
    public static Tween DelayedCall(float seconds, Action action, bool unscaled = false)
    {
        ArgumentNullException.ThrowIfNull(action);
        var t = Call(seconds, unscaled);
        t.CompleteCallback = action;
        return new Tween(t);
    }

    /// <summary>A delayed call that gets <paramref name="state"/>: with a static lambda nothing is captured.</summary>
    public static Tween DelayedCall<TState>(float seconds, TState state, Action<TState> action, bool unscaled = false) where TState : class
    {
        ArgumentNullException.ThrowIfNull(action);
        var t = Call(seconds, unscaled);
        return new Tween(t).OnComplete(state, action);
    }

    static CallTween Call(float seconds, bool unscaled)
    {
        var t = TweenRunner.Current.Spawn<CallTween>();
        t.Duration = MathF.Max(0f, seconds);
        t.Ease = Ease.Linear;
        t.Unscaled = unscaled;
        return t;
    }

    // ---- group controls ---------------------------------------------------------------------------

    /// <summary>Kills every tween whose target or id is <paramref name="targetOrId"/>; returns how many.</summary>
    public static int Kill(object targetOrId, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(targetOrId);
        return TweenRunner.Current.ForEach(targetOrId, complete ? s_completeAndKill : s_kill);
    }

    public static int KillAll(bool complete = false) => TweenRunner.Current.ForEach(null, complete ? s_completeAndKill : s_kill);

    public static int Pause(object targetOrId) { ArgumentNullException.ThrowIfNull(targetOrId); return TweenRunner.Current.ForEach(targetOrId, s_pause); }
    public static int PauseAll() => TweenRunner.Current.ForEach(null, s_pause);
    public static int Play(object targetOrId) { ArgumentNullException.ThrowIfNull(targetOrId); return TweenRunner.Current.ForEach(targetOrId, s_play); }
    public static int PlayAll() => TweenRunner.Current.ForEach(null, s_play);
    public static int Complete(object targetOrId) { ArgumentNullException.ThrowIfNull(targetOrId); return TweenRunner.Current.ForEach(targetOrId, s_complete); }
    public static int CompleteAll() => TweenRunner.Current.ForEach(null, s_complete);
    public static int Restart(object targetOrId) { ArgumentNullException.ThrowIfNull(targetOrId); return TweenRunner.Current.ForEach(targetOrId, s_restart); }
    public static int Rewind(object targetOrId) { ArgumentNullException.ThrowIfNull(targetOrId); return TweenRunner.Current.ForEach(targetOrId, s_rewind); }

    /// <summary>True when a tween of the target or id is alive (and, with <paramref name="playingOnly"/>, playing).</summary>
    public static bool IsTweening(object targetOrId, bool playingOnly = false)
    {
        ArgumentNullException.ThrowIfNull(targetOrId);
        return TweenRunner.Current.Any(targetOrId, playingOnly);
    }

    /// <summary>Adds the live tweens of a target or id (all when null) to <paramref name="into"/>.</summary>
    public static void TweensOf(object? targetOrId, List<Tween> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        TweenRunner.Current.Collect(targetOrId, into);
    }

    static readonly TweenRunner.GroupAction s_kill = static t => t.Kill(quiet: false);
    static readonly TweenRunner.GroupAction s_completeAndKill = static t =>
    {
        int version = t.Version;
        t.Complete();
        if (t.Version == version) t.Kill(quiet: false);
    };
    static readonly TweenRunner.GroupAction s_pause = static t => t.Pause();
    static readonly TweenRunner.GroupAction s_play = static t => t.Play();
    static readonly TweenRunner.GroupAction s_complete = static t => t.Complete();
    static readonly TweenRunner.GroupAction s_restart = static t => t.Restart(true, -1f);
    static readonly TweenRunner.GroupAction s_rewind = static t => t.Rewind(true);

    // ---- builders used by the shortcuts ---------------------------------------------------------

    internal static Tween Value<T, TMath>(TweenAccess<T> access, T endValue, float duration) where TMath : struct, ITweenMath<T>
    {
        var t = TweenRunner.Current.Spawn<ValueTween<T, TMath>>();
        t.Access = access;
        t.EndSetting = endValue;
        t.Duration = MathF.Max(0f, duration);
        return new Tween(t);
    }

    internal static Tween Alpha(TweenAccess<Color> access, float endAlpha, float duration)
    {
        var t = TweenRunner.Current.Spawn<AlphaTween>();
        t.Access = access;
        t.EndAlpha = endAlpha;
        t.Duration = duration;
        return new Tween(t);
    }

    internal static Tween Owned<TOwner, T, TMath>(TOwner owner, Func<TOwner, T> getter, Action<TOwner, T> setter, T endValue, float duration)
        where TOwner : class where TMath : struct, ITweenMath<T>
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var t = TweenRunner.Current.Spawn<OwnedValueTween<TOwner, T, TMath>>();
        t.Owner = owner;
        t.Getter = getter;
        t.Setter = setter;
        t.EndSetting = endValue;
        t.Duration = MathF.Max(0f, duration);
        t.Target = owner;
        t.TargetObject = owner as EngineObject;
        return new Tween(t);
    }

    internal static Tween Text(TweenAccess<string> access, string endText, float duration, bool richText, ScrambleMode scramble, string? scrambleChars)
    {
        var t = TweenRunner.Current.Spawn<TextTween>();
        t.Access = access;
        t.EndText = endText ?? "";
        t.RichText = richText;
        t.Scramble = scramble;
        t.ScrambleChars = scrambleChars;
        t.Duration = MathF.Max(0f, duration);
        return new Tween(t);
    }

    /// <summary>Makes pooled tweens of the kind used by <c>To(owner, float ...)</c> up front.</summary>
    public static void PrewarmFloatTweens<TOwner>(int count) where TOwner : class => TweenRunner.Current.Prewarm<OwnedValueTween<TOwner, float, FloatMath>>(count);
}
