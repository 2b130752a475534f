using System.Linq.Expressions;
using System.Reflection;

namespace Engine;

/// <summary>The argument an editor-wired callback passes to its method.</summary>
public enum CallbackArgument { None, Bool, Int, Float, String, Object }

/// <summary>
/// One editor-wired call: a method of a target object (a scene object, a component or an asset), by name, with an
/// optional argument. The method is looked up once, by name and argument kind.
/// </summary>
[Serializable]
public sealed class Callback
{
    public EngineObject? Target;
    public string Method = "";
    public CallbackArgument Argument;
    public bool BoolValue;
    public int IntValue;
    public float FloatValue;
    public string? StringValue;
    public EngineObject? ObjectValue;

    // Bound on first use or when the content loader checks the list; copies bind their own.
    Action? _bound;
    EngineObject? _boundTarget;
    string? _boundMethod;
    CallbackArgument _boundArgument;

    /// <summary>Finds the method; throws with the reason when the target has no method of that name taking that argument.</summary>
    public void Bind()
    {
        if (_bound != null && ReferenceEquals(_boundTarget, Target) && _boundMethod == Method && _boundArgument == Argument) return;
        if (Target is null) throw new InvalidOperationException($"the callback to '{Method}' has no target");
        var type = Target.GetType();
        var method = FindMethod(type) ?? throw new InvalidOperationException(
            $"{type.Name} has no public method '{Method}' taking {DescribeArgument()}");
        _bound = method.ReturnType == typeof(void) && Argument != CallbackArgument.Object ? BindDirect(method) : BindCompiled(type, method);
        _boundTarget = Target;
        _boundMethod = Method;
        _boundArgument = Argument;
    }

    // The argument is read when the call runs, so editing it after binding takes effect.
    Action BindDirect(MethodInfo method)
    {
        var target = Target!;
        switch (Argument)
        {
            case CallbackArgument.None: return method.CreateDelegate<Action>(target);
            case CallbackArgument.Bool: { var d = method.CreateDelegate<Action<bool>>(target); return () => d(BoolValue); }
            case CallbackArgument.Int: { var d = method.CreateDelegate<Action<int>>(target); return () => d(IntValue); }
            case CallbackArgument.Float: { var d = method.CreateDelegate<Action<float>>(target); return () => d(FloatValue); }
            default: { var d = method.CreateDelegate<Action<string?>>(target); return () => d(StringValue); }
        }
    }

    Action BindCompiled(Type type, MethodInfo method)
    {
        var self = Expression.Constant(this);
        Expression? arg = Argument switch
        {
            CallbackArgument.None => null,
            CallbackArgument.Bool => Expression.Field(self, nameof(BoolValue)),
            CallbackArgument.Int => Expression.Field(self, nameof(IntValue)),
            CallbackArgument.Float => Expression.Field(self, nameof(FloatValue)),
            CallbackArgument.String => Expression.Field(self, nameof(StringValue)),
            _ => Expression.Convert(Expression.Field(self, nameof(ObjectValue)), method.GetParameters()[0].ParameterType),
        };
        var call = Expression.Call(Expression.Constant(Target, type), method, arg == null ? Array.Empty<Expression>() : new[] { arg });
        return Expression.Lambda<Action>(call.Type == typeof(void) ? call : Expression.Block(typeof(void), call)).Compile();
    }

    internal void Run()
    {
        if (EngineObject.IsNone(Target)) return;
        Bind();
        _bound!();
    }

    MethodInfo? FindMethod(Type type)
    {
        foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            if (m.Name != Method || m.IsGenericMethodDefinition) continue;
            var ps = m.GetParameters();
            if (Argument == CallbackArgument.None) { if (ps.Length == 0) return m; continue; }
            if (ps.Length != 1) continue;
            var p = ps[0].ParameterType;
            bool fits = Argument switch
            {
                CallbackArgument.Bool => p == typeof(bool),
                CallbackArgument.Int => p == typeof(int),
                CallbackArgument.Float => p == typeof(float),
                CallbackArgument.String => p == typeof(string),
                _ => ObjectValue is null ? !p.IsValueType && (p.IsAssignableFrom(typeof(EngineObject)) || typeof(EngineObject).IsAssignableFrom(p)) : p.IsInstanceOfType(ObjectValue),
            };
            if (fits) return m;
        }
        return null;
    }

    string DescribeArgument() => Argument switch
    {
        CallbackArgument.None => "no argument",
        CallbackArgument.Object => ObjectValue is null ? "an object argument" : $"a {ObjectValue.GetType().Name} argument",
        CallbackArgument.Int => "an int argument",
        _ => $"a {Argument.ToString().ToLowerInvariant()} argument",
    };

    public override string ToString() => $"{Target?.Name}.{Method}({Argument})";
}

/// <summary>
/// An editor-wired list of calls, run in order by <see cref="Invoke"/>. Game code declares
/// <c>[EditorSet] CallbackList m_OnReached = new();</c>; content files fill it. A call whose target was destroyed is
/// skipped; a call that throws is logged and the others still run.
/// </summary>
[Serializable]
public sealed class CallbackList
{
    [EditorSet] List<Callback> m_Calls = new();

    public IReadOnlyList<Callback> Calls => m_Calls;
    public int Count => m_Calls.Count;

    public CallbackList Add(EngineObject target, string method) => Add(new Callback { Target = target, Method = method });
    public CallbackList Add(EngineObject target, string method, bool value) => Add(new Callback { Target = target, Method = method, Argument = CallbackArgument.Bool, BoolValue = value });
    public CallbackList Add(EngineObject target, string method, int value) => Add(new Callback { Target = target, Method = method, Argument = CallbackArgument.Int, IntValue = value });
    public CallbackList Add(EngineObject target, string method, float value) => Add(new Callback { Target = target, Method = method, Argument = CallbackArgument.Float, FloatValue = value });
    public CallbackList Add(EngineObject target, string method, string value) => Add(new Callback { Target = target, Method = method, Argument = CallbackArgument.String, StringValue = value });
    public CallbackList AddWithObject(EngineObject target, string method, EngineObject? value) => Add(new Callback { Target = target, Method = method, Argument = CallbackArgument.Object, ObjectValue = value });

    /// <summary>Adds a call after checking that its method exists.</summary>
    public CallbackList Add(Callback call)
    {
        call.Bind();
        m_Calls.Add(call);
        return this;
    }

    public void Clear() => m_Calls.Clear();

    public void Invoke()
    {
        for (int i = 0; i < m_Calls.Count; i++)
        {
            var call = m_Calls[i];
            try { call.Run(); }
            catch (Exception e) { Log.Exception(e, call.Target); }
        }
    }
}
