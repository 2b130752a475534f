namespace Engine.Animation;

/// <summary>
/// A call at a clip time: the method named <see cref="functionName"/> on the animated object's components, taking
/// nothing, or one float, int, string or the event itself.
/// </summary>
[Serializable]
public sealed class AnimationEvent
{
    public float time;
    public string functionName = "";
    public float floatParameter;
    public int intParameter;
    public string stringParameter = "";
}
