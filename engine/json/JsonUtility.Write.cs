/*
 * Turns an object's stored fields into JSON text in the form that the reading half of the class
 * accepts. ToJson checks the type and starts WriteObject, which writes one member per field and
 * leaves each value to WriteValue. That method picks the form by the value's runtime type and
 * comes back to itself or to WriteObject for lists and nested records. Depth and path grow along
 * the way, to stop endless nesting and to name the place in errors.
 */
using System.Buffers;
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;

namespace Engine;

public static partial class JsonUtility
{
    /// <summary>A JSON object with one member per stored field, named as the field.</summary>
    public static string ToJson(object obj, bool pretty = false)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var type = obj.GetType();
        CheckStorable(type, "JsonUtility.ToJson", nameof(obj));
        var buffer = new ArrayBufferWriter<byte>();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = pretty, SkipValidation = false }))
            WriteObject(w, obj, 0, type.Name);
        // Read only after the using block, because disposing the writer flushes its last bytes
        // into the buffer.
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    static void WriteObject(Utf8JsonWriter w, object obj, int depth, string path)
    {
        w.WriteStartObject();
        foreach (var f in SerializedType.FieldsOf(obj.GetType()))
        {
            // A field declared as an engine reference leaves no member at all, so loading the text
            // back does not disturb it.
            if (IsReference(f.FieldType)) continue;
            w.WritePropertyName(f.Name);
            WriteValue(w, f.Get(obj), depth + 1, path + "." + f.Name);
        }
        w.WriteEndObject();
    }

    static void WriteValue(Utf8JsonWriter w, object? value, int depth, string path)
    {
        // A record that contains itself would otherwise recurse until the stack overflowed, which
        // cannot be caught; here it ends in an exception that shows the path.
        if (depth > MaxDepth)
            throw new ArgumentException($"JsonUtility.ToJson: {path} is nested more than {MaxDepth} levels deep (does a record contain itself?).");
        // A Nullable needs no case of its own: boxed, it is either null or its plain underlying
        // value.
        switch (value)
        {
            case null: w.WriteNullValue(); return;
            case EngineObject: w.WriteNullValue(); return; // a reference held in a loosely typed field
            case string s: w.WriteStringValue(s); return;
            case bool b: w.WriteBooleanValue(b); return;
            case char c: w.WriteStringValue(c.ToString()); return;
            case int i: w.WriteNumberValue(i); return;
            case long l: w.WriteNumberValue(l); return;
            case short sh: w.WriteNumberValue(sh); return;
            case byte by: w.WriteNumberValue(by); return;
            case sbyte sb: w.WriteNumberValue(sb); return;
            case ushort us: w.WriteNumberValue(us); return;
            case uint ui: w.WriteNumberValue(ui); return;
            case ulong ul: w.WriteNumberValue(ul); return;
            case float f: WriteFloat(w, f); return;
            case double d: if (double.IsFinite(d)) w.WriteNumberValue(d); else w.WriteStringValue(d.ToString(CultureInfo.InvariantCulture)); return;
            case decimal m: w.WriteNumberValue(m); return;
            // A boxed enum does not match the integer cases above, whatever its underlying type,
            // so it gets here intact.
            case Enum e: WriteEnum(w, e); return;
            case Vector2 v2: WriteFloats(w, "x", v2.X, "y", v2.Y); return;
            case Vector3 v3: WriteFloats(w, "x", v3.X, "y", v3.Y, "z", v3.Z); return;
            case Vector4 v4: WriteFloats(w, "x", v4.X, "y", v4.Y, "z", v4.Z, "w", v4.W); return;
            case Quaternion q: WriteFloats(w, "x", q.X, "y", q.Y, "z", q.Z, "w", q.W); return;
            case Color c: WriteFloats(w, "r", c.R, "g", c.G, "b", c.B, "a", c.A); return;
            case Matrix4x4 m4: WriteMatrix(w, m4); return;
        }
        var type = value.GetType();
        // An engine object among the elements becomes null instead of being dropped, so the others
        // keep their index.
        if (value is IList list && IsListType(type))
        {
            w.WriteStartArray();
            for (int i = 0; i < list.Count; i++) WriteValue(w, list[i], depth + 1, $"{path}[{i}]");
            w.WriteEndArray();
            return;
        }
        // Depth is passed on unchanged because WriteObject adds one for its fields; Read and
        // Overwrite count the same way.
        if (IsRecord(type)) { WriteObject(w, value, depth, path); return; }
        throw new ArgumentException($"JsonUtility.ToJson: {path} holds a {type.Name}, which is not stored (mark the type [Serializable] to store its fields).");
    }

    /// <summary>
    /// Kept apart from the double case so that 0.1f is written as 0.1; widened to double first, it
    /// would come out as 0.10000000149011612.
    /// </summary>
    static void WriteFloat(Utf8JsonWriter w, float f)
    {
        // JSON has no NaN or infinities; they travel as the strings "NaN", "Infinity" and "-Infinity".
        if (float.IsFinite(f)) w.WriteNumberValue(f);
        else w.WriteStringValue(f.ToString(CultureInfo.InvariantCulture));
    }

    static void WriteEnum(Utf8JsonWriter w, Enum e)
    {
        // An enum name cannot begin with a digit or a minus sign, so such a first character means
        // ToString found no name. An unnamed 7 is written as the number 7, while two combined
        // flags give the string "A, B".
        var name = e.ToString();
        // A value without a name (or a flag mix that has none) is written as its number.
        if (name.Length > 0 && (char.IsDigit(name[0]) || name[0] == '-'))
            w.WriteNumberValue(Convert.ToInt64(e, CultureInfo.InvariantCulture));
        else w.WriteStringValue(name);
    }

    static void WriteFloats(Utf8JsonWriter w, string n1, float v1, string n2, float v2, string? n3 = null, float v3 = 0, string? n4 = null, float v4 = 0)
    {
        w.WriteStartObject();
        w.WritePropertyName(n1); WriteFloat(w, v1);
        w.WritePropertyName(n2); WriteFloat(w, v2);
        if (n3 != null) { w.WritePropertyName(n3); WriteFloat(w, v3); }
        if (n4 != null) { w.WritePropertyName(n4); WriteFloat(w, v4); }
        w.WriteEndObject();
    }

    /// <summary>
    /// Row by row, four names to a row. ReadMatrix and WriteMatrix both work out the cell from the
    /// index, so the order must stay as it is.
    /// </summary>
    static readonly string[] s_matrixNames =
        ["m11", "m12", "m13", "m14", "m21", "m22", "m23", "m24", "m31", "m32", "m33", "m34", "m41", "m42", "m43", "m44"];

    static void WriteMatrix(Utf8JsonWriter w, Matrix4x4 m)
    {
        w.WriteStartObject();
        // For example, i = 9 writes m32 from row 2, column 1, counted from 0.
        for (int i = 0; i < 16; i++) { w.WritePropertyName(s_matrixNames[i]); WriteFloat(w, m[i / 4, i % 4]); }
        w.WriteEndObject();
    }
}
