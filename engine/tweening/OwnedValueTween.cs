namespace Engine.Tweening;

/// <summary>
/// A value tween over an owner's property with typed accessors: one delegate call per step and no casts, which
/// is the hot path of shortcuts and of <c>Tweens.To(owner, getter, setter, ...)</c>.
/// </summary>
internal sealed class OwnedValueTween<TOwner, T, TMath> : TweenCore where TOwner : class where TMath : struct, ITweenMath<T>
{
    internal TOwner? Owner;
    internal Func<TOwner, T>? Getter;
    internal Action<TOwner, T>? Setter;
    internal T EndSetting = default!;
    T _start = default!, _end = default!, _change = default!;

    internal override string Kind => typeof(T).Name;

    protected override void Startup()
    {
        T current = Getter!(Owner!);
        T target = Relative ? TMath.Add(current, EndSetting) : EndSetting;
        if (IsFrom) { _start = target; _end = current; }
        else { _start = current; _end = target; }
        _change = TMath.Subtract(_end, _start);
    }

    protected override float ChangeSize => TMath.Distance(_start, _end);

    protected override void Apply(float eased, int loop)
    {
        T v = TMath.At(_start, _end, _change, eased + loop);
        if (Snapping) v = TMath.Snap(v);
        Setter!(Owner!, v);
    }

    protected override void Clear()
    {
        Owner = null;
        Getter = null;
        Setter = null;
        EndSetting = default!;
        _start = _end = _change = default!;
    }
}
