/*
 * Converts field values between content nodes and JSON in both directions. Read picks a reader by
 * the declared type and Write picks a form by the value's runtime type; both call themselves for
 * list items and record fields, so a form changed on one side needs its match on the other.
 * Objects and assets are reached through the scope passed down with each call. A bad value throws
 * ValueError with its line, and each enclosing list, record or callback list catches it and puts
 * its own position in front of the message.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;

namespace Engine.Content;

/// <summary>A value that does not fit its field; the loader adds the file, object and field.</summary>
internal sealed class ValueError(int line, string message) : Exception(message)
{
    /// <summary>
    /// Outer levels rethrow with this same line, so it still points at the innermost bad value
    /// after the message has grown.
    /// </summary>
    public int Line { get; } = line;
}

/// <summary>How a file being read names objects and finds assets.</summary>
internal interface IReadScope
{
    /// <summary>The content folder being read (file paths in values are checked against it).</summary>
    string ContentRoot { get; }
    /// <summary>
    /// The result goes into the field without a further type check in ReadReference, so an
    /// implementation has to return something that fits the wanted type, or throw.
    /// </summary>
    EngineObject ResolveRef(string id, Type wanted, int line);
    /// <summary>
    /// The result is used without a null check, so an asset that cannot be loaded has to be
    /// reported by throwing.
    /// </summary>
    Asset LoadAsset(string path, int line);
}

/// <summary>How a file being written names the objects its values refer to.</summary>
internal interface IWriteScope
{
    /// <summary>
    /// WriteReference calls this for live objects that are not assets. An implementation may throw
    /// when it has no name for the target.
    /// </summary>
    string IdOf(EngineObject target);
}

/// <summary>
/// Stored values to and from content text: numbers, bools, strings, enums by name, vectors as lists, rotations as
/// Euler degrees, colours as "#RRGGBBAA" or {r,g,b,a}, lists and arrays, records as objects, references as
/// {"ref": id}, {"asset": path} or {"template": path}, and callback lists.
/// </summary>
internal static class ValueCodec
{
    /// <summary>
    /// Shared by all reads and guarded by a lock on itself. An entry means that the type has passed
    /// the constructor check in NewRecord.
    /// </summary>
    static readonly Dictionary<Type, Func<object>> s_recordCtors = new();

    /// <summary>
    /// An interface type counts as a reference whatever it describes, so a field declared as
    /// IList&lt;int&gt; is read as a reference and not as a list.
    /// </summary>
    public static bool IsReference(Type t) => typeof(EngineObject).IsAssignableFrom(t) || t.IsInterface;

    /// <summary>
    /// Null is accepted for strings and references; the other readers reject it as the wrong kind
    /// of node. The tests run in order: bool, float and double are primitive types too, so they
    /// must be handled before the IsPrimitive test sends what is left to ReadInteger.
    /// </summary>
    public static object? Read(Type type, ContentNode node, IReadScope scope)
    {
        if (type == typeof(string))
        {
            if (node.IsNull) return null;
            return node.Kind == ContentNodeKind.String ? node.Text : throw Wrong(node, "a string");
        }
        if (type == typeof(bool)) return node.Kind == ContentNodeKind.Bool ? node.Bool : throw Wrong(node, "true or false");
        if (type == typeof(float)) return ReadFloat(node);
        if (type == typeof(double)) return ReadDouble(node, finiteOnly: false);
        if (type == typeof(decimal)) return ReadDecimal(node);
        if (type.IsEnum) return ReadEnum(type, node);
        // This takes in char as well, which is stored as its number: 'A' is 65.
        if (type.IsPrimitive) return ReadInteger(type, node);
        if (type == typeof(Vector2)) { var v = ReadFloats(node, 2, "[x, y]"); return new Vector2(v[0], v[1]); }
        if (type == typeof(Vector3)) { var v = ReadFloats(node, 3, "[x, y, z]"); return new Vector3(v[0], v[1], v[2]); }
        if (type == typeof(Vector4)) { var v = ReadFloats(node, 4, "[x, y, z, w]"); return new Vector4(v[0], v[1], v[2], v[3]); }
        // Three angles are expected and not the four parts of a quaternion, in the order in which
        // WriteEuler writes them.
        if (type == typeof(Quaternion)) { var v = ReadFloats(node, 3, "Euler angles [x, y, z] in degrees"); return Rotations.Euler(v[0], v[1], v[2]); }
        if (type == typeof(Color)) return ReadColor(node);
        if (type == typeof(CallbackList)) return ReadCallbacks(node, scope);
        if (IsReference(type)) return ReadReference(type, node, scope);
        if (type.IsArray && type.GetArrayRank() == 1)
        {
            var items = ReadItems(type.GetElementType()!, node, scope);
            var arr = Array.CreateInstance(type.GetElementType()!, items.Count);
            // The items arrive boxed in a List<object?>, so they are copied one by one into an
            // array of the exact element type.
            for (int i = 0; i < items.Count; i++) arr.SetValue(items[i], i);
            return arr;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var items = ReadItems(type.GetGenericArguments()[0], node, scope);
            var list = (IList)Activator.CreateInstance(type)!;
            foreach (var item in items) list.Add(item);
            return list;
        }
        if (SerializedType.IsRecord(type)) return ReadRecord(type, node, scope);
        throw new ValueError(node.Line, $"fields of type {type.Name} cannot be stored in content (make it a [Serializable] record)");
    }

    static ValueError Wrong(ContentNode node, string expected) => new(node.Line, $"expected {expected}, found {node.Describe()}");

    /// <summary>
    /// A number. A written number must be finite (1e400 is refused, not read as infinity) and "NaN" is never a
    /// value; "Infinity" and "-Infinity" are words a scalar field may hold on purpose (a joint that never breaks),
    /// never a coordinate of a vector, rotation or colour (<paramref name="finiteOnly"/>).
    /// </summary>
    static double ReadDouble(ContentNode node, bool finiteOnly)
    {
        // TryParse can succeed with infinity for a number that is too large, so success alone does
        // not prove that the value is finite.
        if (node.Kind == ContentNodeKind.Number && double.TryParse(node.Text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d))
            return double.IsFinite(d) ? d : throw new ValueError(node.Line, $"{node.Text} is out of range: a number must be finite");
        // Text other than the words below leaves the switch and fails as the wrong kind, so a
        // number in quotes such as "5" is refused.
        if (node.Kind == ContentNodeKind.String)
            switch (node.Text)
            {
                case "NaN": throw new ValueError(node.Line, "\"NaN\" is not a number a field can hold");
                case "Infinity" when !finiteOnly: return double.PositiveInfinity;
                case "-Infinity" when !finiteOnly: return double.NegativeInfinity;
                // Reached when finiteOnly is set, because the guarded cases above have already
                // returned otherwise.
                case "Infinity" or "-Infinity": throw new ValueError(node.Line, $"\"{node.Text}\" is not a coordinate: vectors, rotations and colours are finite");
            }
        throw Wrong(node, "a number");
    }

    static float ReadFloat(ContentNode node, bool finiteOnly = false)
    {
        double d = ReadDouble(node, finiteOnly);
        float f = (float)d;
        // 1e39 is finite as a double but becomes infinity as a float, so it is refused here. A
        // deliberate "Infinity" passes, because d itself is not finite.
        if (double.IsFinite(d) && !float.IsFinite(f)) throw new ValueError(node.Line, $"{node.Text} is out of range for a float field");
        return f;
    }

    static decimal ReadDecimal(ContentNode node)
    {
        // A decimal cannot hold infinity, so the words for it are refused along with out-of-range
        // numbers.
        double d = ReadDouble(node, finiteOnly: true);
        if (d is > (double)decimal.MaxValue or < (double)decimal.MinValue) throw new ValueError(node.Line, $"{node.Text} is out of range for a decimal field");
        return (decimal)d;
    }

    static object ReadInteger(Type type, ContentNode node)
    {
        if (node.Kind != ContentNodeKind.Number) throw Wrong(node, "a whole number");
        // Parsing as a long refuses fractions and exponents: neither 1.5 nor 1e3 is a whole number
        // here. It also caps unsigned fields at the largest long.
        if (!long.TryParse(node.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var l))
            throw new ValueError(node.Line, $"expected a whole number, found {node.Text}");
        // ChangeType checks the range of the target type: 300 for a byte field overflows and is
        // reported as not fitting in a Byte.
        try { return Convert.ChangeType(l, type, CultureInfo.InvariantCulture); }
        catch (OverflowException) { throw new ValueError(node.Line, $"{node.Text} does not fit in a {type.Name}"); }
    }

    /// <summary>
    /// Enum names are matched with their case. A leading digit or minus is refused because
    /// Enum.TryParse would also accept a number. A flags enum may combine names, as in "A, B"; the
    /// combined value need not be a declared member, so IsDefined is not asked for those.
    /// </summary>
    static object ReadEnum(Type type, ContentNode node)
    {
        if (node.Kind != ContentNodeKind.String) throw Wrong(node, $"a {type.Name} name");
        var text = node.Text!;
        bool flags = type.IsDefined(typeof(FlagsAttribute), false);
        bool ok = text.Length > 0 && !char.IsDigit(text[0]) && text[0] != '-' && Enum.TryParse(type, text, false, out var value)
                  && (flags || Enum.IsDefined(type, value!));
        if (!ok) throw new ValueError(node.Line, $"'{text}' is not a {type.Name} (one of: {string.Join(", ", Enum.GetNames(type))})");
        // Parsed a second time because the compiler cannot tell that the first out variable was
        // assigned once the condition has passed.
        Enum.TryParse(type, text, false, out var result);
        return result!;
    }

    /// <summary>
    /// The count must match exactly; missing coordinates are not filled in. The shape text is used
    /// for the error message.
    /// </summary>
    static float[] ReadFloats(ContentNode node, int count, string shape)
    {
        if (!node.IsArray || node.Items.Count != count) throw Wrong(node, shape);
        var v = new float[count];
        for (int i = 0; i < count; i++) v[i] = ReadFloat(node.Items[i], finiteOnly: true);
        return v;
    }

    static Color ReadColor(ContentNode node)
    {
        if (node.Kind == ContentNodeKind.String)
        {
            if (node.Text!.StartsWith('#') && Color.TryParseHex(node.Text, out var c)) return c;
            throw new ValueError(node.Line, $"expected a colour \"#RRGGBBAA\" or {{\"r\":..,\"g\":..,\"b\":..,\"a\":..}}, found {node.Describe()}");
        }
        if (!node.IsObject) throw Wrong(node, "a colour \"#RRGGBBAA\" or {\"r\":..,\"g\":..,\"b\":..,\"a\":..}");
        // Channels left out keep these values, so {"r": 1} gives opaque red and {} gives opaque
        // black.
        var color = new Color(0, 0, 0, 1);
        foreach (var m in node.Members)
        {
            float f = ReadFloat(m.Value, finiteOnly: true);
            switch (m.Name)
            {
                case "r": color.R = f; break;
                case "g": color.G = f; break;
                case "b": color.B = f; break;
                case "a": color.A = f; break;
                default: throw new ValueError(m.Line, $"a colour has r, g, b and a, not '{m.Name}'");
            }
        }
        return color;
    }

    static List<object?> ReadItems(Type element, ContentNode node, IReadScope scope)
    {
        if (!node.IsArray) throw Wrong(node, "a list");
        var items = new List<object?>(node.Items.Count);
        for (int i = 0; i < node.Items.Count; i++)
        {
            // Each level adds its own prefix while the error travels outwards, so a bad number in
            // a list of records reads like "item 2: speed: expected a number, found ...".
            try { items.Add(Read(element, node.Items[i], scope)); }
            catch (ValueError e) { throw new ValueError(e.Line, $"item {i}: {e.Message}"); }
        }
        return items;
    }

    /// <summary>
    /// Fields that are not mentioned keep what the record's constructor gave them, while an unknown
    /// name is an error, so a misspelt field is reported and not ignored.
    /// </summary>
    static object ReadRecord(Type type, ContentNode node, IReadScope scope)
    {
        if (!node.IsObject) throw Wrong(node, $"a {type.Name} object");
        var record = NewRecord(type);
        foreach (var m in node.Members)
        {
            var f = SerializedType.Find(type, m.Name) ?? throw new ValueError(m.Line, $"{type.Name} has no stored field '{m.Name}'");
            try { f.Set(record, Read(f.FieldType, m.Value, scope)); }
            catch (ValueError e) { throw new ValueError(e.Line, $"{m.Name}: {e.Message}"); }
        }
        // The check runs once all members are set, so it can judge fields against each other. The
        // error points at the offending field's line, or at the record's line when that field was
        // not written.
        if (record is IContentChecked checkedRecord && checkedRecord.CheckContent(scope.ContentRoot) is { } problem)
            throw new ValueError(node[problem.Field]?.Line ?? node.Line, $"{problem.Field}: {problem.Problem}");
        return record;
    }

    /// <summary>
    /// Looks up or builds the creator for a type, then runs it. A class without a parameterless
    /// constructor throws InvalidOperationException and not ValueError, since the fault lies in the
    /// type and not in the content; nothing is cached for it, so the next attempt throws again.
    /// </summary>
    internal static object NewRecord(Type type)
    {
        Func<object>? ctor;
        lock (s_recordCtors)
        {
            if (!s_recordCtors.TryGetValue(type, out ctor))
            {
                // A struct can be created without declaring a constructor, and GetConstructor
                // finds none for such a struct, so structs must not reach the check below.
                if (type.IsValueType) ctor = () => Activator.CreateInstance(type)!;
                else
                {
                    if (type.GetConstructor(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic, Type.EmptyTypes) == null)
                        throw new InvalidOperationException($"Record type '{type.FullName}' needs a constructor without parameters.");
                    ctor = () => SerializedType.Construct(type);
                }
                s_recordCtors[type] = ctor;
            }
        }
        // Runs after the lock is released, so the record's own constructor does not hold up other
        // threads that need the table.
        return ctor();
    }

    static object? ReadReference(Type type, ContentNode node, IReadScope scope)
    {
        if (node.IsNull) return null;
        // Exactly one member with a text value is allowed, so "ref" and "asset" cannot stand
        // together in one reference.
        if (!node.IsObject || node.Members.Count != 1 || node.Members[0].Value.Kind != ContentNodeKind.String)
            throw Wrong(node, $"a reference ({{\"ref\": id}}, {{\"asset\": path}}, {{\"template\": path}} or null) to a {type.Name}");
        var (kind, line, value) = node.Members[0];
        var text = value.Text!;
        switch (kind)
        {
            case "ref":
                return scope.ResolveRef(text, type, line);
            case "asset":
            case "template":
            {
                var asset = scope.LoadAsset(text, line);
                // The key has to agree with what was loaded, in both directions. WriteReference
                // chooses the key by the same test, so its output passes.
                if (kind == "template" && asset is not Template) throw new ValueError(line, $"'{text}' is an asset, not a template");
                if (kind == "asset" && asset is Template) throw new ValueError(line, $"'{text}' is a template: write {{\"template\": \"{text}\"}}");
                // Tried before the conversions below: a field that can hold the template itself,
                // such as a callback target of type EngineObject, gets the Template and not its
                // root.
                if (type.IsInstanceOfType(asset)) return asset;
                // A template can also fill a field of a type found at its root: a SceneObject
                // field gets the root object, and a component field gets the component of that
                // type on the root.
                if (asset is Template t && type == typeof(SceneObject)) return t.Root;
                if (asset is Template t2 && typeof(Component).IsAssignableFrom(type))
                    return t2.Root.GetComponent(type) ?? throw new ValueError(line, $"the root of template '{text}' has no {type.Name}");
                throw new ValueError(line, $"'{text}' is a {asset.GetType().Name}, not a {type.Name}");
            }
            default:
                throw new ValueError(node.Members[0].Line, $"a reference is {{\"ref\": id}}, {{\"asset\": path}} or {{\"template\": path}}, not '{kind}'");
        }
    }

    /// <summary>
    /// Must list the same argument names as the switch in ReadCallbacks. A name handled there but
    /// missing here would escape the limit of one argument.
    /// </summary>
    static readonly string[] s_argumentKeys = { "bool", "int", "float", "string", "object" };

    static CallbackList ReadCallbacks(ContentNode node, IReadScope scope)
    {
        if (!node.IsArray) throw Wrong(node, "a list of callbacks ({\"target\": .., \"method\": .., optional argument})");
        var list = new CallbackList();
        for (int i = 0; i < node.Items.Count; i++)
        {
            var item = node.Items[i];
            try
            {
                if (!item.IsObject) throw Wrong(item, "a callback object");
                var call = new Callback();
                bool hasArgument = false;
                foreach (var m in item.Members)
                {
                    switch (m.Name)
                    {
                        // The target is read as a plain EngineObject, so the reader itself does
                        // not narrow what kind of object may be called.
                        case "target": call.Target = (EngineObject?)ReadReference(typeof(EngineObject), m.Value, scope); break;
                        // A null method becomes empty text, which the check after the loop reports
                        // in the same way as a method that was left out.
                        case "method": call.Method = (string?)Read(typeof(string), m.Value, scope) ?? ""; break;
                        case "bool": call.Argument = CallbackArgument.Bool; call.BoolValue = (bool)Read(typeof(bool), m.Value, scope)!; break;
                        case "int": call.Argument = CallbackArgument.Int; call.IntValue = (int)Read(typeof(int), m.Value, scope)!; break;
                        case "float": call.Argument = CallbackArgument.Float; call.FloatValue = (float)Read(typeof(float), m.Value, scope)!; break;
                        case "string": call.Argument = CallbackArgument.String; call.StringValue = (string?)Read(typeof(string), m.Value, scope); break;
                        case "object": call.Argument = CallbackArgument.Object; call.ObjectValue = (EngineObject?)ReadReference(typeof(EngineObject), m.Value, scope); break;
                        default: throw new ValueError(m.Line, $"a callback has target, method and at most one of {string.Join(", ", s_argumentKeys)}; not '{m.Name}'");
                    }
                    if (Array.IndexOf(s_argumentKeys, m.Name) >= 0)
                    {
                        // The second argument has already been stored in the call at this point,
                        // but the throw discards the whole call. {"int": 1, "bool": true} fails at
                        // "bool".
                        if (hasArgument) throw new ValueError(m.Line, "a callback takes at most one argument");
                        hasArgument = true;
                    }
                }
                if (call.Target is null) throw new ValueError(item.Line, "a callback needs a target");
                if (call.Method.Length == 0) throw new ValueError(item.Line, "a callback needs a method");
                // A call refused by the list becomes a ValueError here, so that the outer catch
                // can add the callback's index and the error keeps its line.
                try { list.Add(call); }
                catch (InvalidOperationException e) { throw new ValueError(item.Line, e.Message); }
            }
            catch (ValueError e) { throw new ValueError(e.Line, $"callback {i}: {e.Message}"); }
        }
        return list;
    }

    // ---- writing ------------------------------------------------------------------------------

    public static JsonNode? Write(Type type, object? value, IWriteScope scope)
    {
        // Null of whatever type becomes JSON null. From here on the form follows the runtime type
        // of the value and not the declared type.
        if (value == null) return null;
        switch (value)
        {
            case string s: return JsonValue.Create(s);
            case bool b: return JsonValue.Create(b);
            case float f: return WriteFloat(f);
            // JSON has no number for infinity, so it is written as the text "Infinity" or
            // "-Infinity", the words that ReadDouble accepts for scalar fields.
            case double d: return double.IsFinite(d) ? JsonValue.Create(d) : JsonValue.Create(d.ToString(CultureInfo.InvariantCulture));
            case decimal m: return JsonValue.Create(m);
            // A combined flags value comes out as names joined by commas, which ReadEnum accepts
            // for flags enums.
            case Enum e: return JsonValue.Create(e.ToString());
            case Vector2 v2: return Floats(v2.X, v2.Y);
            case Vector3 v3: return Floats(v3.X, v3.Y, v3.Z);
            case Vector4 v4: return Floats(v4.X, v4.Y, v4.Z, v4.W);
            case Quaternion q: return WriteEuler(q);
            case Color c: return WriteColor(c);
            case CallbackList cl: return WriteCallbacks(cl, scope);
            case EngineObject eo: return WriteReference(eo, scope);
        }
        var t = value.GetType();
        // Bool, float and double must be dealt with in the switch above: they are primitive as
        // well, and ToInt64 would round 2.5 to 2.
        if (t.IsPrimitive) return JsonValue.Create(Convert.ToInt64(value, CultureInfo.InvariantCulture));
        if (value is IList list && (t.IsArray || t.IsGenericType))
        {
            var element = t.IsArray ? t.GetElementType()! : t.GetGenericArguments()[0];
            var arr = new JsonArray();
            foreach (var item in list) arr.Add(Write(element, item, scope));
            return arr;
        }
        if (SerializedType.IsRecord(t))
        {
            var obj = new JsonObject();
            // Writes a record's stored fields even when they hold defaults, although ReadRecord
            // does not need them all.
            foreach (var f in SerializedType.FieldsOf(t)) obj[f.Name] = Write(f.FieldType, f.Get(value), scope);
            return obj;
        }
        throw new InvalidOperationException($"a value of type {t.Name} cannot be written to content");
    }

    static JsonNode WriteFloat(float f) => float.IsFinite(f) ? JsonValue.Create(f) : JsonValue.Create(f.ToString(CultureInfo.InvariantCulture));

    static JsonArray Floats(params float[] values)
    {
        var a = new JsonArray();
        foreach (var v in values) a.Add(WriteFloat(v));
        return a;
    }

    /// <summary>Euler degrees rounded so that files stay readable; the rotation they give is the same to well under a thousandth of a degree.</summary>
    public static JsonArray WriteEuler(Quaternion q)
    {
        var e = Rotations.ToEuler(q);
        return Floats(Tidy(e.X), Tidy(e.Y), Tidy(e.Z));
    }

    /// <summary>
    /// Rounding can push an angle up to a full turn: 359.99997 rounds to 360 and is written as 0. A
    /// tiny negative angle such as -0.00001 rounds to minus zero, which the last line turns into
    /// plain 0.
    /// </summary>
    static float Tidy(float degrees)
    {
        var r = (float)Math.Round(degrees, 4);
        if (r >= 360f) r -= 360f;
        return r == 0f ? 0f : r; // no "-0"
    }

    static JsonNode WriteColor(Color c)
    {
        var hex = c.ToHex();
        // The short form is used when it parses back to an equal colour. Otherwise the four
        // channels are written as numbers, so that no precision is lost to the hex digits.
        if (Color.TryParseHex(hex, out var back) && back == c) return JsonValue.Create(hex);
        return new JsonObject { ["r"] = WriteFloat(c.R), ["g"] = WriteFloat(c.G), ["b"] = WriteFloat(c.B), ["a"] = WriteFloat(c.A) };
    }

    /// <summary>
    /// A reference to a destroyed object is written as null. Assets are named by resource path and
    /// need no id from the scope; one without a path throws, because a reader could not find it
    /// again. Other objects are named by the scope, which may throw for a target outside the
    /// written tree.
    /// </summary>
    static JsonNode? WriteReference(EngineObject eo, IWriteScope scope)
    {
        if (!eo.IsAlive) return null;
        if (eo is Asset a)
        {
            if (a.ResourcePath == null) throw new InvalidOperationException($"the asset '{a.Name}' was made in code and has no resources path to refer to");
            return new JsonObject { [a is Template ? "template" : "asset"] = a.ResourcePath };
        }
        return new JsonObject { ["ref"] = scope.IdOf(eo) };
    }

    static JsonArray WriteCallbacks(CallbackList list, IWriteScope scope)
    {
        var arr = new JsonArray();
        foreach (var c in list.Calls)
        {
            var o = new JsonObject { ["target"] = c.Target is null ? null : WriteReference(c.Target, scope), ["method"] = c.Method };
            // The keys must match those ReadCallbacks knows. A call whose argument kind is not
            // listed here gets no argument key, which reads back as a call without an argument.
            switch (c.Argument)
            {
                case CallbackArgument.Bool: o["bool"] = c.BoolValue; break;
                case CallbackArgument.Int: o["int"] = c.IntValue; break;
                case CallbackArgument.Float: o["float"] = WriteFloat(c.FloatValue); break;
                case CallbackArgument.String: o["string"] = c.StringValue; break;
                case CallbackArgument.Object: o["object"] = c.ObjectValue is null ? null : WriteReference(c.ObjectValue, scope); break;
            }
            arr.Add(o);
        }
        return arr;
    }
}
