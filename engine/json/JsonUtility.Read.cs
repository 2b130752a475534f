/*
 * Loads JSON text into existing or newly made objects, field by field, guided by the type of each
 * field. FromJson makes the object and hands over to FromJsonOverwrite, which parses the text and
 * walks it twice with the same code, first to check and then to store. Overwrite matches members
 * to fields and Read converts one value; the two call each other to go down into nested records,
 * and ReadList calls Read for its elements. The commit flag and a path such as Save.items[2].x go
 * down with them, the path so that errors can name the spot.
 */
using System.Collections;
using System.Numerics;
using System.Text.Json;

namespace Engine;

public static partial class JsonUtility
{
    /// <summary>
    /// Overwrites <paramref name="target"/>'s stored fields from a JSON object. Members that name no stored field are
    /// ignored, fields the text does not mention keep their values, and engine-object references are left alone.
    /// Malformed text, or a value of the wrong kind, throws an <see cref="ArgumentException"/> that says what and
    /// where; the target is then left exactly as it was.
    /// </summary>
    public static void FromJsonOverwrite(string json, object target)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(target);
        var type = target.GetType();
        CheckStorable(type, "JsonUtility.FromJsonOverwrite", nameof(target));
        if (type.IsValueType)
            throw new ArgumentException($"JsonUtility.FromJsonOverwrite needs an object to fill in place; the {type.Name} given is a struct, so only a copy would change.", nameof(target));
        // The elements read below belong to this document and are valid only until it is disposed,
        // so both passes must finish inside this method.
        using var doc = Parse(json);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
            throw new ArgumentException($"JSON text for a {type.Name} must be an object of fields, but it is {Describe(root)}.", nameof(json));
        // A first pass converts every value without touching the target, so an error leaves it as it was.
        Overwrite(root, target, live: true, commit: false, type.Name, 0);
        // Converts everything again and now stores it. With a single pass, {"hp": 5, "name": 3}
        // would throw at a string field name after hp had already changed.
        Overwrite(root, target, live: true, commit: true, type.Name, 0);
    }

    /// <summary>A new record of type <typeparamref name="T"/> filled from a JSON object.</summary>
    public static T FromJson<T>(string json) where T : class, new()
    {
        // Checked before new T() runs, so no engine object is constructed only to be rejected. For
        // other types the constructor's own defaults survive in fields that the text leaves out.
        if (typeof(EngineObject).IsAssignableFrom(typeof(T)))
            throw new ArgumentException($"JsonUtility.FromJson cannot make a {typeof(T).Name}: engine objects are made by the engine; use FromJsonOverwrite on one.");
        var made = new T();
        FromJsonOverwrite(json, made);
        return made;
    }

    static JsonDocument Parse(string json)
    {
        if (string.IsNullOrWhiteSpace(json)) throw new ArgumentException("JSON text is empty.", nameof(json));
        try { return JsonDocument.Parse(json, s_readOptions); }
        catch (JsonException e)
        {
            // Both numbers count from 0 in the exception and may be null. The position counts
            // UTF-8 bytes, not characters, so it runs ahead of the visible column after a
            // non-ASCII character.
            long line = (e.LineNumber ?? 0) + 1, position = (e.BytePositionInLine ?? 0) + 1;
            throw new ArgumentException($"Malformed JSON text at line {line}, position {position}: {Reason(e.Message)}", nameof(json), e);
        }
    }

    // The reader's message ends with its own 0-based location; ours gives it 1-based in front.
    static string Reason(string message)
    {
        // Keeps what stands before the first marker found; a message with neither marker is kept
        // whole.
        int cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        if (cut < 0) cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        return (cut >= 0 ? message[..cut] : message).TrimEnd();
    }

    /// <param name="live">The object belongs to the caller's target (not made or copied here): left alone until <paramref name="commit"/>.</param>
    static void Overwrite(JsonElement json, object obj, bool live, bool commit, string path, int depth)
    {
        var type = obj.GetType();
        foreach (var member in json.EnumerateObject())
        {
            // The lookup uses the object's runtime type, so a derived object's own fields can be
            // filled too. A member given twice is applied twice, and the later value wins.
            var field = SerializedType.Find(type, member.Name);
            // Skipped before the value is looked at, so a value of the wrong kind under such a
            // member raises no error.
            if (field == null || IsReference(field.FieldType)) continue;
            var fieldPath = path + "." + field.Name;
            var current = field.Get(obj);
            var value = member.Value;
            // Structs are kept out of this branch because current is then only a boxed value; they
            // go through Read, and the result is set back into the field. The nested call passes
            // live: true even when obj is itself a fresh copy, since a record that a copied struct
            // points to still belongs to the target. A JSON null also takes the Read route and
            // clears the field.
            if (value.ValueKind == JsonValueKind.Object && current != null && !current.GetType().IsValueType && IsRecord(current.GetType()))
            {
                // A nested record object is filled in place, like the target itself.
                Overwrite(value, current, live: true, commit, fieldPath, depth + 1);
                continue;
            }
            var converted = Read(value, field.FieldType, current, commit, fieldPath, depth + 1);
            // Fields of a live object change only in the second pass. An object made or copied
            // during the walk is filled in both passes, as nothing in the target refers to it yet.
            if (commit || !live) field.Set(obj, converted);
        }
    }

    /// <summary>
    /// Converts one JSON value to the given type, or throws with the path. current is the value now
    /// in the field, used as the starting point for vectors, colours, matrices and structs; it is
    /// null for list elements. Records and lists are built anew in each pass and those of the first
    /// are dropped, so a record's constructor runs once per pass.
    /// </summary>
    static object? Read(JsonElement e, Type type, object? current, bool commit, string path, int depth)
    {
        if (depth > MaxDepth) throw Wrong(path, $"is nested more than {MaxDepth} levels deep");
        var underlying = Nullable.GetUnderlyingType(type);
        if (e.ValueKind == JsonValueKind.Null)
        {
            // Null suits reference types and Nullable fields only. A Nullable given any other
            // value is converted as its underlying type from here on.
            if (type.IsValueType && underlying == null) throw Wrong(path, $"needs a {Kind(type)}, but the text has null");
            return null;
        }
        if (underlying != null) type = underlying;

        if (type == typeof(string)) return e.ValueKind == JsonValueKind.String ? e.GetString() : throw Expected(path, "a string", e);
        if (type == typeof(bool))
            return e.ValueKind switch { JsonValueKind.True => true, JsonValueKind.False => false, _ => throw Expected(path, "true or false", e) };
        if (type == typeof(char))
            return e.ValueKind == JsonValueKind.String && e.GetString() is { Length: 1 } one ? one[0] : throw Expected(path, "a one-character string", e);
        if (type.IsEnum) return ReadEnum(e, type, path);
        if (type == typeof(float)) return ReadFloat(e, path);
        if (type == typeof(double)) return ReadDouble(e, path);
        // With bool, char, float and double handled above, the primitives left are the integer
        // types and the native-sized ones, which ReadInteger refuses. Decimal is named because it
        // does not count as primitive.
        if (type.IsPrimitive || type == typeof(decimal)) return ReadInteger(e, type, path);

        // Components missing from the text keep their current value: {"y": 5} read over (1, 2)
        // gives (1, 5). Without a current value the start is zero, except for Quaternion and
        // Matrix4x4, which start from identity.
        if (type == typeof(Vector2)) { var v = current is Vector2 c ? c : default; ReadFloats(e, path, "x", ref v.X, "y", ref v.Y); return v; }
        if (type == typeof(Vector3)) { var v = current is Vector3 c ? c : default; ReadFloats(e, path, "x", ref v.X, "y", ref v.Y, "z", ref v.Z); return v; }
        if (type == typeof(Vector4)) { var v = current is Vector4 c ? c : default; ReadFloats(e, path, "x", ref v.X, "y", ref v.Y, "z", ref v.Z, "w", ref v.W); return v; }
        if (type == typeof(Quaternion)) { var q = current is Quaternion c ? c : Quaternion.Identity; ReadFloats(e, path, "x", ref q.X, "y", ref q.Y, "z", ref q.Z, "w", ref q.W); return q; }
        if (type == typeof(Color)) { var k = current is Color c ? c : default; ReadFloats(e, path, "r", ref k.R, "g", ref k.G, "b", ref k.B, "a", ref k.A); return k; }
        if (type == typeof(Matrix4x4)) return ReadMatrix(e, current is Matrix4x4 m ? m : Matrix4x4.Identity, path);

        // A list is replaced as a whole, never merged with the one in the field.
        if (type.IsArray || IsListType(type)) return ReadList(e, type, commit, path, depth);

        if (IsRecord(type))
        {
            // A class arrives here when its field is null or it is a list element; one already in
            // place was filled by Overwrite.
            if (e.ValueKind != JsonValueKind.Object) throw Expected(path, $"an object of {type.Name} fields", e);
            // Structs start from their current value so that members the text leaves out keep theirs.
            var record = type.IsValueType ? current ?? Activator.CreateInstance(type)! : New(type, path);
            Overwrite(e, record, live: false, commit, path, depth);
            return record;
        }
        throw Wrong(path, $"is a {type.Name}, which JSON text cannot fill (mark the type [Serializable] to store its fields)");
    }

    static object ReadList(JsonElement e, Type type, bool commit, string path, int depth)
    {
        if (e.ValueKind != JsonValueKind.Array) throw Expected(path, "an array", e);
        var elementType = type.IsArray ? type.GetElementType()! : type.GetGenericArguments()[0];
        int count = e.GetArrayLength();
        // An array gets its final length here and is filled by index. For a List the count is only
        // a capacity, so it starts empty and needs Add.
        IList list = type.IsArray ? Array.CreateInstance(elementType, count) : (IList)Activator.CreateInstance(type, count)!;
        int i = 0;
        foreach (var item in e.EnumerateArray())
        {
            // The null current makes each element start from defaults, and the index in the path
            // points errors at the element.
            var value = Read(item, elementType, null, commit, $"{path}[{i}]", depth + 1);
            if (type.IsArray) list[i] = value; else list.Add(value);
            i++;
        }
        return list;
    }

    static object ReadEnum(JsonElement e, Type type, string path)
    {
        // Takes any whole number that fits a long, named or not, which matches how WriteEnum
        // stores unnamed values. A fraction such as 1.5 falls through to the error at the end.
        if (e.ValueKind == JsonValueKind.Number && e.TryGetInt64(out var n)) return Enum.ToObject(type, n);
        if (e.ValueKind == JsonValueKind.String)
        {
            // Enum.TryParse would accept "3" as a number, hence the test of the first character.
            // It also accepts "A, B", the form in which WriteEnum stores a combination of flags.
            var name = e.GetString()!;
            // Names only: a number written as a string is not how this writer stores an enum.
            if (name.Length > 0 && !char.IsDigit(name[0]) && name[0] != '-' && Enum.TryParse(type, name, ignoreCase: false, out var parsed))
                return parsed!;
            throw Wrong(path, $"has \"{name}\", which is not a name of {type.Name} ({string.Join(", ", Enum.GetNames(type))})");
        }
        throw Expected(path, $"a {type.Name} name", e);
    }

    static float ReadFloat(JsonElement e, string path)
    {
        // Read as a double and then narrowed, so digits beyond float precision are rounded off.
        if (e.ValueKind == JsonValueKind.Number && e.TryGetDouble(out var d)) return (float)d;
        if (e.ValueKind == JsonValueKind.String && NonFinite(e.GetString(), out var f)) return (float)f;
        throw Expected(path, "a number", e);
    }

    static double ReadDouble(JsonElement e, string path)
    {
        if (e.ValueKind == JsonValueKind.Number && e.TryGetDouble(out var d)) return d;
        if (e.ValueKind == JsonValueKind.String && NonFinite(e.GetString(), out var f)) return f;
        throw Expected(path, "a number", e);
    }

    /// <summary>
    /// Matches exactly the three strings that the writer uses for non-finite numbers, case
    /// included. On false the value is 0 and carries no meaning.
    /// </summary>
    static bool NonFinite(string? text, out double value)
    {
        value = text switch { "NaN" => double.NaN, "Infinity" => double.PositiveInfinity, "-Infinity" => double.NegativeInfinity, _ => 0 };
        return text is "NaN" or "Infinity" or "-Infinity";
    }

    /// <summary>
    /// Each TryGet call returns false for a fraction or a number out of range, such as 300 for a
    /// byte, but would throw on a value that is not a number, so the kind is checked first. Decimal
    /// comes through here too and does accept fractions.
    /// </summary>
    static object ReadInteger(JsonElement e, Type type, string path)
    {
        if (e.ValueKind != JsonValueKind.Number) throw Expected(path, $"a whole number ({Kind(type)})", e);
        bool ok;
        object? value;
        switch (Type.GetTypeCode(type))
        {
            case TypeCode.Int32: ok = e.TryGetInt32(out var i); value = i; break;
            case TypeCode.Int64: ok = e.TryGetInt64(out var l); value = l; break;
            case TypeCode.Int16: ok = e.TryGetInt16(out var s); value = s; break;
            case TypeCode.Byte: ok = e.TryGetByte(out var b); value = b; break;
            case TypeCode.SByte: ok = e.TryGetSByte(out var sb); value = sb; break;
            case TypeCode.UInt16: ok = e.TryGetUInt16(out var us); value = us; break;
            case TypeCode.UInt32: ok = e.TryGetUInt32(out var ui); value = ui; break;
            case TypeCode.UInt64: ok = e.TryGetUInt64(out var ul); value = ul; break;
            case TypeCode.Decimal: ok = e.TryGetDecimal(out var m); value = m; break;
            default: throw Wrong(path, $"is a {type.Name}, which JSON text cannot fill");
        }
        return ok ? value : throw Wrong(path, $"needs {Kind(type)}, but {e.GetRawText()} is not one (a fraction, or out of range)");
    }

    static void ReadFloats(JsonElement e, string path, string n1, ref float v1, string n2, ref float v2)
    {
        // Ref parameters cannot be left out, so these stand in for the components the type lacks;
        // their null names match no member, and they stay untouched.
        float unused3 = 0, unused4 = 0;
        ReadFloats(e, path, n1, ref v1, n2, ref v2, null, ref unused3, null, ref unused4);
    }

    static void ReadFloats(JsonElement e, string path, string n1, ref float v1, string n2, ref float v2, string n3, ref float v3)
    {
        float unused4 = 0;
        ReadFloats(e, path, n1, ref v1, n2, ref v2, n3, ref v3, null, ref unused4);
    }

    /// <summary>
    /// Changes only the components the text names; other members are ignored. The caller's
    /// variables are written as the loop goes, which is harmless on an error because they are
    /// locals of Read.
    /// </summary>
    static void ReadFloats(JsonElement e, string path, string n1, ref float v1, string n2, ref float v2, string? n3, ref float v3, string? n4, ref float v4)
    {
        if (e.ValueKind != JsonValueKind.Object) throw Expected(path, $"an object with {n1}, {n2}{(n3 != null ? ", " + n3 : "")}{(n4 != null ? ", " + n4 : "")}", e);
        foreach (var member in e.EnumerateObject())
        {
            var name = member.Name;
            if (name == n1) v1 = ReadFloat(member.Value, path + "." + name);
            else if (name == n2) v2 = ReadFloat(member.Value, path + "." + name);
            else if (name == n3) v3 = ReadFloat(member.Value, path + "." + name);
            else if (name == n4) v4 = ReadFloat(member.Value, path + "." + name);
        }
    }

    static Matrix4x4 ReadMatrix(JsonElement e, Matrix4x4 m, string path)
    {
        if (e.ValueKind != JsonValueKind.Object) throw Expected(path, "an object with m11 ... m44", e);
        foreach (var member in e.EnumerateObject())
        {
            // The position in the name table gives the cell: m23 is at index 6, so row 6 / 4 = 1
            // and column 6 % 4 = 2, counted from 0. Unknown names give -1 and are ignored.
            int i = Array.IndexOf(s_matrixNames, member.Name);
            if (i >= 0) m[i / 4, i % 4] = ReadFloat(member.Value, path + "." + member.Name);
        }
        return m;
    }

    static object New(Type type, string path)
    {
        // Private constructors count as well, so a record need not expose one. A type without any
        // is reported with its path during the first pass, before the target changes.
        var ctor = type.GetConstructor(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic, Type.EmptyTypes);
        if (ctor == null) throw Wrong(path, $"is a {type.Name}, which has no parameterless constructor to make one from JSON text");
        return ctor.Invoke(null);
    }
}
