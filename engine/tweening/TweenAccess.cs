namespace Engine.Tweening;

/// <summary>
/// How a tween reads and writes its value without closures: an owner object, an optional key and two delegates,
/// called through cached static invokers. Shortcuts pass static lambdas over the target (<c>static t => t.Position</c>);
/// a value found by name on its owner (an animator parameter, a material colour) carries the name as the key, so
/// no holder object is made per tween; the getter/setter form of
/// <see cref="Tweens.To(Func{float}, Action{float}, float, float)"/> stores the caller's delegates.
/// </summary>
internal struct TweenAccess<T>
{
    object? _owner, _key;
    Delegate? _getter, _setter;
    Func<object?, object?, Delegate, T>? _get;
    Action<object?, object?, Delegate, T>? _set;

    public static TweenAccess<T> Of(Func<T> getter, Action<T> setter) => new()
    {
        _getter = getter, _setter = setter, _get = PlainInvokers.Get, _set = PlainInvokers.Set,
    };

    public static TweenAccess<T> Of<TOwner>(TOwner owner, Func<TOwner, T> getter, Action<TOwner, T> setter) where TOwner : class => new()
    {
        _owner = owner, _getter = getter, _setter = setter, _get = OwnerInvokers<TOwner>.Get, _set = OwnerInvokers<TOwner>.Set,
    };

    public static TweenAccess<T> Of<TOwner, TKey>(TOwner owner, TKey key, Func<TOwner, TKey, T> getter, Action<TOwner, TKey, T> setter)
        where TOwner : class where TKey : class => new()
    {
        _owner = owner, _key = key, _getter = getter, _setter = setter,
        _get = KeyedInvokers<TOwner, TKey>.Get, _set = KeyedInvokers<TOwner, TKey>.Set,
    };

    public readonly T Get() => _get!(_owner, _key, _getter!);
    public readonly void Set(T value) => _set!(_owner, _key, _setter!, value);

    static class PlainInvokers
    {
        public static readonly Func<object?, object?, Delegate, T> Get = static (_, _, g) => ((Func<T>)g)();
        public static readonly Action<object?, object?, Delegate, T> Set = static (_, _, s, v) => ((Action<T>)s)(v);
    }

    static class OwnerInvokers<TOwner> where TOwner : class
    {
        public static readonly Func<object?, object?, Delegate, T> Get = static (o, _, g) => ((Func<TOwner, T>)g)((TOwner)o!);
        public static readonly Action<object?, object?, Delegate, T> Set = static (o, _, s, v) => ((Action<TOwner, T>)s)((TOwner)o!, v);
    }

    static class KeyedInvokers<TOwner, TKey> where TOwner : class where TKey : class
    {
        public static readonly Func<object?, object?, Delegate, T> Get =
            static (o, k, g) => ((Func<TOwner, TKey, T>)g)((TOwner)o!, (TKey)k!);
        public static readonly Action<object?, object?, Delegate, T> Set =
            static (o, k, s, v) => ((Action<TOwner, TKey, T>)s)((TOwner)o!, (TKey)k!, v);
    }
}
