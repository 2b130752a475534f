namespace Engine.Tweening;

/// <summary>A tween with no value: a delayed call (its completion is the call) or a step of a sequence of calls.</summary>
internal sealed class CallTween : TweenCore
{
    internal override string Kind => "delayed call";
    protected override void Startup() { }
    protected override void Apply(float eased, int loop) { }
}
