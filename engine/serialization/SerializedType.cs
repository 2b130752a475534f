using System.Numerics;
using System.Reflection;

namespace Engine;

/// <summary>One stored field of a component, an asset or a record, with cached accessors.</summary>
public sealed class SerializedField
{
    internal SerializedField(FieldInfo info)
    {
        Info = info;
        Name = info.Name;
        FieldType = info.FieldType;
        // The runtime's own field access: it reads and writes by the field's offset once warm, and, unlike an
        // accessor compiled per field, costs no code generation when a type is first loaded (about half of a
        // level's first load went to compiling them).
        Get = info.GetValue;
        Set = info.SetValue;
    }

    public string Name { get; }
    public Type FieldType { get; }
    public FieldInfo Info { get; }
    public Func<object, object?> Get { get; }
    public Action<object, object?> Set { get; }

    public override string ToString() => $"{Info.DeclaringType?.Name}.{Name}";
}

/// <summary>
/// Which fields of a type are stored. Components and assets store their fields marked <see cref="EditorSetAttribute"/>
/// (their own and their base classes'); records (classes and structs marked [Serializable]) store their public fields
/// and marked ones. Found once per type.
/// </summary>
public static class SerializedType
{
    static readonly Dictionary<Type, SerializedField[]> s_fields = new();
    static readonly Dictionary<Type, Dictionary<string, SerializedField>> s_byName = new();
    static readonly object s_lock = new();

    public static IReadOnlyList<SerializedField> FieldsOf(Type type)
    {
        lock (s_lock)
        {
            if (s_fields.TryGetValue(type, out var f)) return f;
            f = Scan(type);
            s_fields[type] = f;
            s_byName[type] = f.ToDictionary(x => x.Name);
            return f;
        }
    }

    public static SerializedField? Find(Type type, string name)
    {
        FieldsOf(type);
        lock (s_lock) return s_byName[type].TryGetValue(name, out var f) ? f : null;
    }

    /// <summary>
    /// A new instance through the type's constructor without parameters (public or not). The runtime caches what it
    /// needs to make the type, so nothing is compiled for it; what the constructor throws comes out as it stands.
    /// </summary>
    public static object Construct(Type type)
    {
        try { return Activator.CreateInstance(type, nonPublic: true)!; }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(e.InnerException);
            throw;
        }
    }

    /// <summary>A record is plain stored data: a [Serializable] class or struct that is not an engine object.</summary>
    public static bool IsRecord(Type type) =>
        !typeof(EngineObject).IsAssignableFrom(type) && type.IsDefined(typeof(SerializableAttribute), false)
        && !type.IsPrimitive && !type.IsEnum && type != typeof(string) && !IsPlainValue(type);

    /// <summary>Values copied as they stand: primitives, strings, enums and the maths and colour structs.</summary>
    public static bool IsPlainValue(Type type) =>
        type.IsPrimitive || type.IsEnum || type == typeof(string) || type == typeof(decimal)
        || type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4) || type == typeof(Quaternion)
        || type == typeof(Color) || type == typeof(Matrix4x4);

    static SerializedField[] Scan(Type type)
    {
        bool record = IsRecord(type);
        var result = new List<SerializedField>();
        var seen = new HashSet<string>();
        var chain = new List<Type>();
        for (var t = type; t != null && t != typeof(object) && t != typeof(EngineObject); t = t.BaseType) chain.Add(t);
        chain.Reverse(); // base fields first, as a designer reads them
        foreach (var t in chain)
        {
            foreach (var fi in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (fi.IsDefined(typeof(NonSerializedAttribute), false)) continue;
                bool marked = fi.IsDefined(typeof(EditorSetAttribute), false);
                bool stored = marked || (record && fi.IsPublic && !fi.IsInitOnly);
                if (!stored) continue;
                if (!seen.Add(fi.Name))
                    throw new InvalidOperationException($"Type '{type.FullName}' stores two fields named '{fi.Name}' (one hides the other).");
                result.Add(new SerializedField(fi));
            }
        }
        return result.ToArray();
    }
}
