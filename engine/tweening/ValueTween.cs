/*
 * Startup reads the current value once and fixes both ends from it; Apply then computes each value
 * from those ends, not from the last one written, so Startup must run first.
 */
namespace Engine.Tweening;

/// <summary>A tween of one value from its current value to an end value, read and written through a <see cref="TweenAccess{T}"/>.</summary>
internal sealed class ValueTween<T, TMath> : TweenCore where TMath : struct, ITweenMath<T>
{
    internal TweenAccess<T> Access;
    internal T EndSetting = default!;
    T _start = default!, _end = default!, _change = default!;

    internal override string Kind => typeof(T).Name;

    protected override void Startup()
    {
        T current = Access.Get();
        // With floats, current 3 and setting 5 give target 8 when relative, else 5; IsFrom then
        // runs from 8 back to 3.
        T target = Relative ? TMath.Add(current, EndSetting) : EndSetting;
        if (IsFrom) { _start = target; _end = current; }
        else { _start = current; _end = target; }
        _change = TMath.Subtract(_end, _start);
    }

    protected override float ChangeSize => TMath.Distance(_start, _end);

    protected override void Apply(float eased, int loop)
    {
        // Loop 2 at eased 0.25 passes 2.25, a position counted from the first start.
        T v = TMath.At(_start, _end, _change, eased + loop);
        if (Snapping) v = TMath.Snap(v);
        Access.Set(v);
    }

    protected override void Clear()
    {
        Access = default;
        EndSetting = default!;
        _start = _end = _change = default!;
    }
}
