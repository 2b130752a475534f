namespace Engine.Tweening;

/// <summary>A fade: only the alpha channel moves; the colour channels are read fresh at every step, so a colour tween can run beside it.</summary>
internal sealed class AlphaTween : TweenCore
{
    internal TweenAccess<Color> Access;
    internal float EndAlpha;
    float _start, _end;

    internal override string Kind => "alpha";

    protected override void Startup()
    {
        float current = Access.Get().A;
        float target = Relative ? current + EndAlpha : EndAlpha;
        if (IsFrom) { _start = target; _end = current; }
        else { _start = current; _end = target; }
    }

    protected override float ChangeSize => MathF.Abs(_end - _start);

    protected override void Apply(float eased, int loop)
    {
        var c = Access.Get();
        c.A = _start + (_end - _start) * (eased + loop);
        Access.Set(c);
    }

    protected override void Clear() => Access = default;
}
