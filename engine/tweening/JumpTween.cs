using System.Numerics;

namespace Engine.Tweening;

/// <summary>
/// A move to an end position with hops: the position goes straight while the height rises and falls
/// <see cref="Jumps"/> times by up to <see cref="Power"/>; the tween's ease runs over the whole jump.
/// </summary>
internal sealed class JumpTween : TweenCore
{
    internal TweenAccess<Vector3> Access;
    internal Vector3 EndSetting;
    internal float Power;
    internal int Jumps;
    Vector3 _start, _end;

    internal override string Kind => "jump";

    protected override void Startup()
    {
        Vector3 current = Access.Get();
        Vector3 target = Relative ? current + EndSetting : EndSetting;
        if (IsFrom) { _start = target; _end = current; }
        else { _start = current; _end = target; }
    }

    protected override float ChangeSize => Vector3.Distance(_start, _end);

    protected override void Apply(float eased, int loop)
    {
        var change = _end - _start;
        Vector3 p = _start + change * (eased + loop);
        float hops = eased * Jumps;
        float phase = hops - MathF.Floor(hops);
        if (eased >= 1f || eased <= 0f) phase = 0f;
        p.Y += Power * 4f * phase * (1f - phase);
        if (Snapping) p = Vector3Math.Snap(p);
        Access.Set(p);
    }

    protected override void Clear() => Access = default;
}
