namespace Engine.Tweening;

/// <summary>
/// How a tween reads and writes its value without closures: an owner object and two delegates, called through
/// cached static invokers. Shortcuts pass static lambdas over the target (<c>static t => t.Position</c>); the
/// getter/setter form of <see cref="Tweens.To(Func{float}, Action{float}, float, float)"/> stores the caller's delegates.
/// </summary>
internal struct TweenAccess<T>
{
    object? _owner;
    Delegate? _getter, _setter;
    Func<object?, Delegate, T>? _get;
    Action<object?, Delegate, T>? _set;

    public static TweenAccess<T> Of(Func<T> getter, Action<T> setter) => new()
    {
        _getter = getter, _setter = setter, _get = PlainInvokers.Get, _set = PlainInvokers.Set,
    };

    public static TweenAccess<T> Of<TOwner>(TOwner owner, Func<TOwner, T> getter, Action<TOwner, T> setter) where TOwner : class => new()
    {
        _owner = owner, _getter = getter, _setter = setter, _get = OwnerInvokers<TOwner>.Get, _set = OwnerInvokers<TOwner>.Set,
    };

    public readonly T Get() => _get!(_owner, _getter!);
    public readonly void Set(T value) => _set!(_owner, _setter!, value);

    static class PlainInvokers
    {
        public static readonly Func<object?, Delegate, T> Get = static (_, g) => ((Func<T>)g)();
        public static readonly Action<object?, Delegate, T> Set = static (_, s, v) => ((Action<T>)s)(v);
    }

    static class OwnerInvokers<TOwner> where TOwner : class
    {
        public static readonly Func<object?, Delegate, T> Get = static (o, g) => ((Func<TOwner, T>)g)((TOwner)o!);
        public static readonly Action<object?, Delegate, T> Set = static (o, s, v) => ((Action<TOwner, T>)s)((TOwner)o!, v);
    }
}
