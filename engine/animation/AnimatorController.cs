namespace Engine.Animation;

/// <summary>
/// A state machine of animations: parameters (trigger, bool, int, float), states holding a clip or a 1D blend tree,
/// transitions on parameter conditions with exit times and cross-fade lengths. Shared by every animator that uses it;
/// each animator keeps its own parameter values and playback.
/// </summary>
public sealed class AnimatorController : Asset
{
    [EditorSet] List<AnimatorParameter> m_Parameters = new();
    [EditorSet] List<AnimatorState> m_States = new();
    [EditorSet] List<AnimatorTransition> m_AnyStateTransitions = new();
    [EditorSet] string m_DefaultState = "";

    // Resolved once per change: names to indices.
    internal int[][] TransitionTargets = [];
    internal int[] AnyTargets = [];
    internal int[][][] ConditionParameters = []; // [state][transition][condition], state = States.Count for any-state
    internal int[] BlendParameters = [];
    internal int DefaultIndex;
    int _resolvedVersion = -1;
    int _version;

    public IReadOnlyList<AnimatorParameter> Parameters => m_Parameters;
    public IReadOnlyList<AnimatorState> States => m_States;
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => m_AnyStateTransitions;
    public string DefaultState { get => m_DefaultState; set { m_DefaultState = value; _version++; } }

    public AnimatorController AddParameter(string name, AnimatorParameterType type, float defaultValue = 0f)
    {
        if (FindParameter(name) >= 0) throw new ArgumentException($"Animator controller '{Name}' already has a parameter '{name}'.", nameof(name));
        m_Parameters.Add(new AnimatorParameter
        {
            name = name, type = type, defaultFloat = defaultValue, defaultInt = (int)defaultValue, defaultBool = defaultValue != 0f,
        });
        _version++;
        return this;
    }

    /// <summary>Adds a state; the first one added is the default unless another is named.</summary>
    public AnimatorState AddState(string name, AnimationClip? clip = null, BlendTree1D? blendTree = null, float speed = 1f)
    {
        if (FindState(name) >= 0) throw new ArgumentException($"Animator controller '{Name}' already has a state '{name}'.", nameof(name));
        var s = new AnimatorState { name = name, clip = clip, blendTree = blendTree, speed = speed };
        m_States.Add(s);
        if (string.IsNullOrEmpty(m_DefaultState)) m_DefaultState = name;
        _version++;
        return s;
    }

    /// <summary>Adds a transition from <paramref name="from"/> (or from any state, for null) to <paramref name="to"/>.</summary>
    public AnimatorTransition AddTransition(string? from, string to, float duration = 0.1f, float? exitTime = null, params AnimatorCondition[] conditions)
    {
        var t = new AnimatorTransition { to = to, duration = duration, hasExitTime = exitTime.HasValue, exitTime = exitTime ?? 1f };
        t.conditions.AddRange(conditions);
        if (from == null) m_AnyStateTransitions.Add(t);
        else
        {
            int i = FindState(from);
            if (i < 0) throw new ArgumentException($"Animator controller '{Name}' has no state '{from}'.", nameof(from));
            m_States[i].transitions.Add(t);
        }
        _version++;
        return t;
    }

    public static AnimatorCondition When(string parameter, ConditionMode mode = ConditionMode.If, float threshold = 0f) =>
        new() { parameter = parameter, mode = mode, threshold = threshold };

    public int FindState(string name)
    {
        for (int i = 0; i < m_States.Count; i++) if (m_States[i].name == name) return i;
        return -1;
    }

    public int FindParameter(string name)
    {
        for (int i = 0; i < m_Parameters.Count; i++) if (m_Parameters[i].name == name) return i;
        return -1;
    }

    // A controller made in code has no states yet when it is enabled; it is checked when first played.
    protected internal override void OnEnable() { if (m_States.Count > 0) Validate(); }

    /// <summary>Checks names once (states, parameters) and caches their indices; errors name the controller and the state.</summary>
    public void Validate()
    {
        if (_resolvedVersion == _version) return;
        if (m_States.Count == 0) throw new InvalidOperationException($"Animator controller '{Name}' has no states.");
        int n = m_States.Count;
        TransitionTargets = new int[n][];
        ConditionParameters = new int[n + 1][][];
        BlendParameters = new int[n];
        for (int s = 0; s < n; s++)
        {
            var state = m_States[s];
            string where = $"Animator controller '{Name}', state '{state.name}'";
            if (state.clip == null && state.blendTree == null) Log.WarningWith(this, "{0} plays nothing.", where);
            BlendParameters[s] = -1;
            if (state.blendTree != null)
            {
                BlendParameters[s] = ParameterOf(state.blendTree.parameter, where + " blend tree");
                state.blendTree.children.Sort((a, b) => a.threshold.CompareTo(b.threshold));
            }
            (TransitionTargets[s], ConditionParameters[s]) = ResolveList(state.transitions, where);
        }
        (AnyTargets, ConditionParameters[n]) = ResolveList(m_AnyStateTransitions, $"Animator controller '{Name}', any state");
        DefaultIndex = string.IsNullOrEmpty(m_DefaultState) ? 0 : FindState(m_DefaultState);
        if (DefaultIndex < 0) throw new InvalidOperationException($"Animator controller '{Name}': the default state '{m_DefaultState}' does not exist.");
        _resolvedVersion = _version;
    }

    (int[], int[][]) ResolveList(List<AnimatorTransition> list, string where)
    {
        var targets = new int[list.Count];
        var conditions = new int[list.Count][];
        for (int t = 0; t < list.Count; t++)
        {
            var tr = list[t];
            targets[t] = FindState(tr.to);
            if (targets[t] < 0) throw new InvalidOperationException($"{where}: a transition leads to the unknown state '{tr.to}'.");
            if (!tr.hasExitTime && tr.conditions.Count == 0)
                Log.WarningWith(this, "{0}: the transition to '{1}' has neither conditions nor an exit time and is never taken.", where, tr.to);
            conditions[t] = new int[tr.conditions.Count];
            for (int c = 0; c < tr.conditions.Count; c++)
                conditions[t][c] = ParameterOf(tr.conditions[c].parameter, $"{where}, transition to '{tr.to}'");
        }
        return (targets, conditions);
    }

    int ParameterOf(string name, string where)
    {
        int p = FindParameter(name);
        if (p < 0) throw new InvalidOperationException($"{where}: unknown parameter '{name}'.");
        return p;
    }
}
