/*
 * Turns a controller's states, parameters and clips into one pose per Advance and writes it to the
 * child transforms. Binding happens on first use: EnsureBound sizes the parameter arrays, resolves
 * track paths to transforms and records their rest pose, and calls that depend on a controller do
 * nothing until it succeeds. Advance then moves the normalized state times, fires the events
 * passed, finishes or starts a fade, samples one or two states and writes the result. Parameter
 * calls only store values; transitions read them in a later Advance.
 */
using System.Numerics;

namespace Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object: keeps the parameter values, runs the state machine, and
/// writes the blended pose to the child transforms the clips name. Switching it off freezes the pose where it is.
/// </summary>
public sealed class Animator : Behaviour
{
    [EditorSet] AnimatorController? m_Controller;
    [EditorSet] float m_Speed = 1f;

    // parameter values, by the controller's parameter index (bools and triggers share _bools)
    float[] _floats = [];
    /// <summary>
    /// The three value arrays are all as long as the controller's parameter list, so one parameter
    /// index is valid in each; the parameter's type decides which one is read.
    /// </summary>
    int[] _ints = [];
    bool[] _bools = [];
    readonly HashSet<string> _warned = new();

    // bound transforms and the poses they are written from
    Transform?[] _targets = [];
    /// <summary>
    /// One bit mask per entry of _targets, combining the Anim flags below. Write touches only the
    /// flagged values, so anything no clip keys stays free for other code to set.
    /// </summary>
    byte[] _animated = [];
    /// <summary>
    /// Slot b of each pose belongs to _targets[b]. _scratch holds the second clip of a blend tree,
    /// while _a and _b hold the two states of a fade, so a fade between two blend trees needs all
    /// of them.
    /// </summary>
    Pose _rest = new(0), _a = new(0), _b = new(0), _scratch = new(0);
    readonly Dictionary<AnimationClip, int[]> _tracks = new();
    // The same bindings by state, then by the state's own clip (0) or blend child (1 + i), so that sampling looks nothing up.
    (AnimationClip? clip, int[]? tracks)[][] _stateTracks = [];
    AnimationEventReceivers? _receivers;
    /// <summary>
    /// Clearing this makes the next call that needs the controller rebuild the bindings, which also
    /// resets parameters to their defaults and playback to the default state.
    /// </summary>
    bool _bound;

    // playback
    int _state;
    /// <summary>
    /// Measured in passes through the state, not seconds, and not wrapped: 2.25 is a quarter into
    /// the third pass.
    /// </summary>
    float _stateTime;
    /// <summary>
    /// Index of the state being faded to, or -1 when no fade runs.
    /// </summary>
    int _next = -1;
    float _nextTime, _fadeElapsed, _fadeDuration;

    const byte AnimPosition = 1, AnimRotation = 2, AnimScale = 4;
    const float EntryTime = -1e-6f; // just before 0, so that events at time 0 fire on entry

    public AnimatorController? Controller
    {
        get => m_Controller;
        set { m_Controller = value; _bound = false; }
    }

    public float Speed { get => m_Speed; set => m_Speed = value; }

    public bool IsInTransition => _next >= 0;

    // ---- parameters -----------------------------------------------------------------------------

    public void SetTrigger(string name) { int i = Param(name, AnimatorParameterType.Trigger); if (i >= 0) _bools[i] = true; }
    public void ResetTrigger(string name) { int i = Param(name, AnimatorParameterType.Trigger); if (i >= 0) _bools[i] = false; }
    public bool GetTrigger(string name) { int i = Param(name, AnimatorParameterType.Trigger); return i >= 0 && _bools[i]; }
    public void SetBool(string name, bool value) { int i = Param(name, AnimatorParameterType.Bool); if (i >= 0) _bools[i] = value; }
    public bool GetBool(string name) { int i = Param(name, AnimatorParameterType.Bool); return i >= 0 && _bools[i]; }
    public void SetInteger(string name, int value) { int i = Param(name, AnimatorParameterType.Int); if (i >= 0) _ints[i] = value; }
    public int GetInteger(string name) { int i = Param(name, AnimatorParameterType.Int); return i >= 0 ? _ints[i] : 0; }
    public void SetFloat(string name, float value) { int i = Param(name, AnimatorParameterType.Float); if (i >= 0) _floats[i] = value; }
    public float GetFloat(string name) { int i = Param(name, AnimatorParameterType.Float); return i >= 0 ? _floats[i] : 0f; }

    public bool HasParameter(string name) => m_Controller != null && m_Controller.FindParameter(name) >= 0;

    /// <summary>
    /// Binds before looking up, so a value set ahead of the first Advance is not overwritten by the
    /// defaults later. Returns -1 for an unknown name or wrong type, which setters ignore and
    /// getters turn into 0 or false. Each name is warned about once per animator, so a call made
    /// every frame does not flood the log.
    /// </summary>
    int Param(string name, AnimatorParameterType type)
    {
        if (!EnsureBound()) return -1;
        int i = m_Controller!.FindParameter(name);
        if (i >= 0 && m_Controller.Parameters[i].type == type) return i;
        if (_warned.Add(name))
        {
            if (i < 0) Log.WarningWith(this, "Animator of {0}: parameter '{1}' does not exist.", SceneObject.Path, name);
            else Log.WarningWith(this, "Animator of {0}: parameter '{1}' is a {2}, not a {3}.", SceneObject.Path, name, m_Controller.Parameters[i].type, type);
        }
        return -1;
    }

    // ---- states ---------------------------------------------------------------------------------

    /// <summary>Jumps to a state at once, at <paramref name="normalizedTime"/>.</summary>
    public void Play(string state, float normalizedTime = 0f)
    {
        if (!EnsureBound()) return;
        int i = m_Controller!.FindState(state);
        if (i < 0) { Log.WarningWith(this, "Animator of {0}: state '{1}' does not exist.", SceneObject.Path, state); return; }
        _state = i;
        // Starting at or below zero becomes EntryTime because events fire only when their time
        // lies strictly after the previous time. With a start of 0.5, an event at exactly 0.5 is
        // therefore skipped.
        _stateTime = normalizedTime <= 0f ? EntryTime : normalizedTime;
        _next = -1;
    }

    /// <summary>Fades to a state over <paramref name="duration"/> seconds.</summary>
    public void CrossFade(string state, float duration)
    {
        if (!EnsureBound()) return;
        int i = m_Controller!.FindState(state);
        if (i < 0) { Log.WarningWith(this, "Animator of {0}: state '{1}' does not exist.", SceneObject.Path, state); return; }
        Begin(i, duration);
    }

    public AnimatorStateInfo GetCurrentStateInfo() => Info(_state, _stateTime);

    /// <summary>The state being faded to, or the default info when no transition runs.</summary>
    public AnimatorStateInfo GetNextStateInfo() => _next >= 0 ? Info(_next, _nextTime) : default;

    /// <summary>
    /// The time is clamped because a state just entered sits slightly below zero. A blend tree
    /// reports the loop flag of its first child, whatever the current weights are.
    /// </summary>
    AnimatorStateInfo Info(int state, float time)
    {
        if (!EnsureBound()) return default;
        var s = m_Controller!.States[state];
        var clip = s.clip ?? (s.blendTree?.children.Count > 0 ? s.blendTree.children[0].clip : null);
        return new AnimatorStateInfo(s.name, MathF.Max(0f, time), LengthOf(state), clip?.Loop ?? false);
    }

    /// <summary>Binds the controller's clips to child transforms again (after the hierarchy changed).</summary>
    public void Rebind() { _bound = false; EnsureBound(); }

    // ---- the frame ------------------------------------------------------------------------------

    protected internal override void OnEnable() => AnimatorSystem.For(Runtime.Current).Add(this);

    protected internal override void OnDisable()
    {
        // The runtime can already be gone when the object is disabled, hence the lookup that may
        // return null. Binding and state times are kept, so enabling again resumes from the same
        // place.
        var rt = Runtime.CurrentOrNull;
        if (rt != null) AnimatorSystem.For(rt).Remove(this);
    }

    /// <summary>Moves the animation on by <paramref name="deltaSeconds"/> of game time and writes the pose.</summary>
    public void Advance(float deltaSeconds)
    {
        if (!EnsureBound()) return;
        var c = m_Controller!;
        float dt = deltaSeconds * m_Speed;

        float before = _stateTime;
        // Seconds become a fraction of the state's length: 0.1 s at speed 1 in a 2 s state adds
        // 0.05. LengthOf never returns zero, so the division holds for empty states too.
        _stateTime += dt * c.States[_state].speed / LengthOf(_state);
        FireEvents(_state, before, _stateTime);
        if (_next >= 0)
        {
            before = _nextTime;
            _nextTime += dt * c.States[_next].speed / LengthOf(_next);
            FireEvents(_next, before, _nextTime);
            _fadeElapsed += dt;
            // The target keeps the time it reached during the fade, so its motion carries on
            // instead of restarting.
            if (_fadeElapsed >= _fadeDuration) { _state = _next; _stateTime = _nextTime; _next = -1; }
        }
        // Tested after the fade is closed, so a state whose fade ends in this frame can already
        // leave it again. While a fade runs, no transition is considered.
        if (_next < 0) CheckTransitions();

        Sample(_state, _stateTime, _a);
        if (_next >= 0)
        {
            Sample(_next, _nextTime, _b);
            _a.BlendTowards(_b, _fadeDuration > 0f ? Math.Clamp(_fadeElapsed / _fadeDuration, 0f, 1f) : 1f);
        }
        Write(_a);
    }

    /// <summary>
    /// Transitions from any state come before the current state's own, and within each list the
    /// first that can be taken wins, so order is priority. At most one is taken per call.
    /// </summary>
    void CheckTransitions()
    {
        var c = m_Controller!;
        var any = c.AnyStateTransitions;
        int n = c.States.Count;
        for (int t = 0; t < any.Count; t++)
        {
            if (c.AnyTargets[t] == _state && !any[t].canTransitionToSelf) continue;
            // The condition table has one row per state and an extra one at index n for the
            // any-state transitions.
            if (TryTake(any[t], c.ConditionParameters[n][t], c.AnyTargets[t])) return;
        }
        var own = c.States[_state].transitions;
        var targets = c.TransitionTargets[_state];
        var conditions = c.ConditionParameters[_state];
        for (int t = 0; t < own.Count; t++)
            if (TryTake(own[t], conditions[t], targets[t])) return;
    }

    bool TryTake(AnimatorTransition tr, int[] parameters, int target)
    {
        // Without an exit time or a condition there is nothing to wait for, so such a transition
        // is never taken.
        if (!tr.hasExitTime && tr.conditions.Count == 0) return false;
        // State time is not wrapped, so an exit time of 0.75 stays passed from then on, also early
        // in the second pass at 1.1.
        if (tr.hasExitTime && _stateTime < tr.exitTime) return false;
        for (int i = 0; i < parameters.Length; i++)
            if (!Holds(tr.conditions[i], parameters[i])) return false;
        // The transition that uses a trigger uses it up.
        var ps = m_Controller!.Parameters;
        // Reached only when all conditions hold, so a trigger stays set while another condition of
        // its transition still fails.
        for (int i = 0; i < parameters.Length; i++)
            if (ps[parameters[i]].type == AnimatorParameterType.Trigger) _bools[parameters[i]] = false;
        Begin(target, tr.duration);
        return true;
    }

    /// <summary>
    /// A duration of zero or less switches at once. Otherwise _state stays the source until Advance
    /// completes the fade; a call during a running fade replaces its target and starts again from
    /// weight 0.
    /// </summary>
    void Begin(int target, float duration)
    {
        if (duration <= 0f)
        {
            _state = target;
            _stateTime = EntryTime;
            _next = -1;
            return;
        }
        _next = target;
        _nextTime = EntryTime;
        _fadeElapsed = 0f;
        _fadeDuration = duration;
    }

    bool Holds(AnimatorCondition c, int p)
    {
        var type = m_Controller!.Parameters[p].type;
        // Bools and triggers become 1 or 0 so that every mode compares floats; If on a number
        // means not zero.
        float value = type switch
        {
            AnimatorParameterType.Float => _floats[p],
            AnimatorParameterType.Int => _ints[p],
            _ => _bools[p] ? 1f : 0f,
        };
        return c.mode switch
        {
            ConditionMode.If => value != 0f,
            ConditionMode.IfNot => value == 0f,
            ConditionMode.Greater => value > c.threshold,
            ConditionMode.Less => value < c.threshold,
            ConditionMode.Equals => value == c.threshold,
            ConditionMode.NotEqual => value != c.threshold,
            _ => false,
        };
    }

    // ---- sampling -------------------------------------------------------------------------------

    float LengthOf(int state)
    {
        // A blend tree's length is mixed by weight, so its clips stay in step: 1 s and 0.6 s at
        // weight 0.5 give 0.8 s. Lengths near zero become 1, which keeps callers from dividing by
        // zero.
        var s = m_Controller!.States[state];
        float length;
        if (s.clip != null) length = s.clip.Length;
        else if (s.blendTree != null && s.blendTree.children.Count > 0)
        {
            BlendPair(state, out int i, out int j, out float w);
            var ch = s.blendTree.children;
            float li = ch[i].clip?.Length ?? 0f, lj = ch[j].clip?.Length ?? 0f;
            length = li + (lj - li) * w;
        }
        else length = 1f;
        return length > 1e-4f ? length : 1f;
    }

    /// <summary>The two children either side of the blend parameter and the weight of the second.</summary>
    void BlendPair(int state, out int i, out int j, out float w)
    {
        // Needs at least one child, which callers check, and thresholds in ascending order.
        // Outside their range both indices name the end child with weight 0. With thresholds 0, 2
        // and 6 and a value of 3, the pair is children 1 and 2 and the weight is (3 - 2) / 4 =
        // 0.25.
        var tree = m_Controller!.States[state].blendTree!;
        var ch = tree.children;
        float v = _floats.Length > 0 && m_Controller.BlendParameters[state] >= 0 ? ValueOf(m_Controller.BlendParameters[state]) : 0f;
        int last = ch.Count - 1;
        if (v <= ch[0].threshold) { i = j = 0; w = 0f; return; }
        if (v >= ch[last].threshold) { i = j = last; w = 0f; return; }
        i = 0;
        while (i < last - 1 && v >= ch[i + 1].threshold) i++;
        j = i + 1;
        float span = ch[j].threshold - ch[i].threshold;
        w = span > 0f ? (v - ch[i].threshold) / span : 1f;
    }

    float ValueOf(int p) => m_Controller!.Parameters[p].type switch
    {
        AnimatorParameterType.Float => _floats[p],
        AnimatorParameterType.Int => _ints[p],
        _ => _bools[p] ? 1f : 0f,
    };

    void Sample(int state, float normalizedTime, Pose pose)
    {
        // Starting from the rest pose gives transforms this state does not key a defined value;
        // otherwise they would keep what another state last left in the buffer.
        pose.CopyFrom(_rest);
        var s = m_Controller!.States[state];
        if (s.clip != null) { SampleClip(s.clip, TracksOf(state, 0, s.clip), normalizedTime, pose); return; }
        if (s.blendTree == null || s.blendTree.children.Count == 0) return;
        BlendPair(state, out int i, out int j, out float w);
        var ch = s.blendTree.children;
        if (ch[i].clip != null) SampleClip(ch[i].clip!, TracksOf(state, 1 + i, ch[i].clip!), normalizedTime, pose);
        if (w <= 0f || ch[j].clip == null) return;
        _scratch.CopyFrom(_rest);
        SampleClip(ch[j].clip!, TracksOf(state, 1 + j, ch[j].clip!), normalizedTime, _scratch);
        pose.BlendTowards(_scratch, w);
    }

    /// <summary>The bound transform of each of the clip's tracks; a clip given to the controller after binding has none.</summary>
    int[]? TracksOf(int state, int slot, AnimationClip clip)
    {
        if (state < _stateTracks.Length)
        {
            var row = _stateTracks[state];
            // The reference check catches a clip swapped in after binding, whose tracks would not
            // match the stored indices.
            if (slot < row.Length && ReferenceEquals(row[slot].clip, clip)) return row[slot].tracks;
        }
        return _tracks.TryGetValue(clip, out var binding) ? binding : null;
    }

    void SampleClip(AnimationClip clip, int[]? binding, float normalizedTime, Pose pose)
    {
        if (binding == null) return;
        float length = clip.Length;
        float t = MathF.Max(0f, normalizedTime);
        // Looping keeps the fraction, so 2.25 samples at a quarter of the length; otherwise the
        // clip holds its end. The clip's own length is used here, not the blended one.
        t = clip.Loop ? (t - MathF.Floor(t)) * length : MathF.Min(t, 1f) * length;
        var tracks = clip.Tracks;
        for (int k = 0; k < tracks.Count; k++)
        {
            int b = binding[k];
            if (b < 0) continue;
            var track = tracks[k];
            switch (track.property)
            {
                case TrackProperty.Position: pose.Positions[b] = track.SampleVector(t); break;
                case TrackProperty.Rotation: pose.Rotations[b] = track.SampleRotation(t); break;
                default: pose.Scales[b] = track.SampleVector(t); break;
            }
        }
    }

    void Write(Pose pose)
    {
        for (int b = 0; b < _targets.Length; b++)
        {
            var t = _targets[b];
            // Null marks a path that matched no child; a transform destroyed since binding is
            // skipped as well.
            if (t == null || !t.IsAlive) continue;
            byte m = _animated[b];
            if ((m & AnimPosition) != 0) t.LocalPosition = pose.Positions[b];
            if ((m & AnimRotation) != 0) t.LocalRotation = pose.Rotations[b];
            if ((m & AnimScale) != 0) t.LocalScale = pose.Scales[b];
        }
    }

    void FireEvents(int state, float before, float after)
    {
        // Covers times after before, up to and including after, so consecutive frames neither
        // repeat nor miss an event. Standing still or playing backwards fires nothing.
        if (after <= before) return;
        var s = m_Controller!.States[state];
        var clip = s.clip;
        if (clip == null && s.blendTree != null && s.blendTree.children.Count > 0)
        {
            BlendPair(state, out int i, out int j, out float w);
            clip = s.blendTree.children[w > 0.5f ? j : i].clip; // the heavier clip speaks for the blend
        }
        if (clip == null || clip.Events.Count == 0) return;
        float length = clip.Length;
        if (length <= 0f) return;
        var events = clip.Events;
        for (int e = 0; e < events.Count; e++)
        {
            // For a looping clip, k counts passes: with an event at 0.25 and a frame from 0.9 to
            // 1.3, k starts at floor(0.65) + 1 = 1, and 1.25 fires once. The guard caps one event
            // at eight calls per frame.
            float at = events[e].time / length;
            if (clip.Loop)
            {
                // once for every pass through the event's time, even several in one long frame
                for (float k = MathF.Floor(before - at) + 1f, guard = 0; at + k <= after && guard < 8; k++, guard++)
                    Fire(events[e], clip);
            }
            else if (before < at && at <= MathF.Min(after, 1f)) Fire(events[e], clip);
        }
    }

    void Fire(AnimationEvent e, AnimationClip clip)
    {
        _receivers ??= new AnimationEventReceivers(SceneObject);
        _receivers.Fire(e, clip, this);
    }

    // ---- binding --------------------------------------------------------------------------------

    bool EnsureBound()
    {
        if (_bound) return true;
        if (EngineObject.IsNone(m_Controller)) return false;
        var c = m_Controller!;
        c.Validate();

        int np = c.Parameters.Count;
        _floats = new float[np];
        _ints = new int[np];
        _bools = new bool[np];
        for (int i = 0; i < np; i++)
        {
            var p = c.Parameters[i];
            _floats[i] = p.defaultFloat;
            _ints[i] = p.defaultInt;
            // A trigger starts unset, whatever default its parameter carries.
            _bools[i] = p.type == AnimatorParameterType.Bool && p.defaultBool;
        }

        var paths = new List<string>();
        var masks = new List<byte>();
        _tracks.Clear();
        // All clips share one path list, so a slot means the same transform in every pose and
        // poses can be blended slot by slot.
        foreach (var s in c.States)
        {
            if (s.clip != null) BindClip(s.clip, paths, masks);
            if (s.blendTree != null) foreach (var ch in s.blendTree.children) if (ch.clip != null) BindClip(ch.clip, paths, masks);
        }
        _stateTracks = new (AnimationClip?, int[]?)[c.States.Count][];
        for (int si = 0; si < c.States.Count; si++)
        {
            var s = c.States[si];
            var children = s.blendTree?.children;
            var row = new (AnimationClip?, int[]?)[1 + (children?.Count ?? 0)];
            if (s.clip != null) row[0] = (s.clip, _tracks[s.clip]);
            for (int k = 0; children != null && k < children.Count; k++)
                if (children[k].clip is { } clip) row[1 + k] = (clip, _tracks[clip]);
            _stateTracks[si] = row;
        }
        _targets = new Transform?[paths.Count];
        _animated = masks.ToArray();
        _rest = new Pose(paths.Count);
        for (int i = 0; i < paths.Count; i++)
        {
            // An empty path is the animated object itself; others are tried as an exact path
            // before the deep search. A miss still takes its slot, keeping the indices in the
            // bindings aligned.
            var t = paths[i].Length == 0 ? Transform : Transform.Find(paths[i]) ?? Transform.FindDeep(paths[i]);
            if (t == null) Log.WarningWith(this, "Animator of {0}: no child '{1}' for the clips of '{2}' to move.", SceneObject.Path, paths[i], c.Name);
            _targets[i] = t;
            // The rest pose is whatever the transforms hold at this moment, so a Rebind in
            // mid-animation takes the current pose as rest.
            _rest.Positions[i] = t?.LocalPosition ?? Vector3.Zero;
            _rest.Rotations[i] = t?.LocalRotation ?? Quaternion.Identity;
            _rest.Scales[i] = t?.LocalScale ?? Vector3.One;
        }
        _a = new Pose(paths.Count);
        _b = new Pose(paths.Count);
        _scratch = new Pose(paths.Count);
        _state = c.DefaultIndex;
        _stateTime = EntryTime;
        _next = -1;
        _receivers?.Clear();
        // Set last, so an exception above leaves the animator unbound and the next call tries
        // again.
        _bound = true;
        return true;
    }

    void BindClip(AnimationClip clip, List<string> paths, List<byte> masks)
    {
        // A clip used by several states or blend children is bound once and shares its index
        // array.
        if (_tracks.ContainsKey(clip)) return;
        var tracks = clip.Tracks;
        var binding = new int[tracks.Count];
        for (int k = 0; k < tracks.Count; k++)
        {
            int b = paths.IndexOf(tracks[k].path);
            if (b < 0) { b = paths.Count; paths.Add(tracks[k].path); masks.Add(0); }
            // Tracks with the same path share a slot and add their bits: position and rotation
            // keys for one child give 1 | 2 = 3.
            masks[b] |= tracks[k].property switch { TrackProperty.Position => AnimPosition, TrackProperty.Rotation => AnimRotation, _ => AnimScale };
            binding[k] = b;
        }
        _tracks[clip] = binding;
    }
}
