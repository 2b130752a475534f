namespace Engine.Animation;

/// <summary>What an animator plays: the state's name, its normalised time (1 is one run through) and length.</summary>
public readonly record struct AnimatorStateInfo(string Name, float NormalizedTime, float Length, bool Loop)
{
    public bool IsName(string name) => Name == name;
}
