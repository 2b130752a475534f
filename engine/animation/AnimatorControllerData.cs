namespace Engine.Animation;

public enum AnimatorParameterType { Float, Int, Bool, Trigger }

/// <summary>A named value of a controller that transitions and blend trees read.</summary>
[Serializable]
public sealed class AnimatorParameter
{
    public string name = "";
    public AnimatorParameterType type;
    public float defaultFloat;
    public int defaultInt;
    public bool defaultBool;
}

public enum ConditionMode
{
    /// <summary>A bool is true, or a trigger is set.</summary>
    If,
    /// <summary>A bool is false.</summary>
    IfNot,
    Greater,
    Less,
    Equals,
    NotEqual,
}

[Serializable]
public sealed class AnimatorCondition
{
    public string parameter = "";
    public ConditionMode mode;
    public float threshold;
}

/// <summary>
/// A way out of a state (or, on the controller's any-state list, out of every state): taken when all conditions hold
/// and, with an exit time, once the state's normalised time reached it. Triggers it reads are used up when it is taken.
/// </summary>
[Serializable]
public sealed class AnimatorTransition
{
    public string to = "";
    public List<AnimatorCondition> conditions = new();
    public bool hasExitTime;
    /// <summary>Normalised time of the source state (1 is its end).</summary>
    public float exitTime = 1f;
    /// <summary>Cross-fade length in seconds.</summary>
    public float duration = 0.1f;
    /// <summary>For any-state transitions: may it restart the state that is already playing.</summary>
    public bool canTransitionToSelf;
}

/// <summary>One clip of a 1D blend, used fully at its threshold of the blend parameter.</summary>
[Serializable]
public sealed class BlendChild
{
    public AnimationClip? clip;
    public float threshold;
}

/// <summary>Blends the clips either side of the parameter's value, by how close it is to each one's threshold.</summary>
[Serializable]
public sealed class BlendTree1D
{
    public string parameter = "";
    public List<BlendChild> children = new();
}

/// <summary>A state plays a clip or a 1D blend tree, at a speed, and lists its transitions.</summary>
[Serializable]
public sealed class AnimatorState
{
    public string name = "";
    public AnimationClip? clip;
    public BlendTree1D? blendTree;
    public float speed = 1f;
    public List<AnimatorTransition> transitions = new();
}
