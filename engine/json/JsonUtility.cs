using System.Text.Json;

namespace Engine;

/// <summary>
/// Turns an object's stored fields into JSON text and JSON text back into an existing object's fields. The stored
/// fields are those <see cref="SerializedType.FieldsOf"/> gives: editor-set fields of components and assets, public
/// and editor-set fields of [Serializable] records. Numbers, bools, strings, enums (by name), vectors, quaternions,
/// colours, lists, arrays and nested records are written; references to engine objects are not.
/// </summary>
public static partial class JsonUtility
{
    const int MaxDepth = 64;

    static readonly JsonDocumentOptions s_readOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = MaxDepth,
    };

    // Only engine objects and records have stored fields; anything else would silently give "{}".
    static void CheckStorable(Type type, string operation, string parameter)
    {
        if (typeof(EngineObject).IsAssignableFrom(type) || (IsRecord(type) && !IsListType(type))) return;
        throw new ArgumentException(SerializedType.IsPlainValue(type) || IsListType(type)
            ? $"{operation} works on an object's stored fields; a {type.Name} is a single value or a list, not such an object."
            : $"{operation} works on components, assets and [Serializable] records; {type.FullName} is none of them (mark it [Serializable]).", parameter);
    }

    // The runtime library marks its collections [Serializable] too; they are not records of ours.
    static bool IsRecord(Type type) => SerializedType.IsRecord(type) && type.Assembly != typeof(object).Assembly;

    static bool IsListType(Type type) =>
        type.IsArray || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>));

    /// <summary>Engine-object references (and lists of them) are not JSON data: the engine links them, not the text.</summary>
    static bool IsReference(Type type)
    {
        if (typeof(EngineObject).IsAssignableFrom(type)) return true;
        if (type.IsArray) return IsReference(type.GetElementType()!);
        return IsListType(type) && IsReference(type.GetGenericArguments()[0]);
    }

    static string Kind(Type type) => Type.GetTypeCode(type) switch
    {
        TypeCode.Int32 => "an int",
        TypeCode.Int64 => "a long",
        TypeCode.Single or TypeCode.Double => "a number",
        TypeCode.Boolean => "true or false",
        _ => "a " + type.Name,
    };

    static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "the string " + Shorten(e.GetRawText()),
        JsonValueKind.Number => "the number " + Shorten(e.GetRawText()),
        JsonValueKind.True or JsonValueKind.False => e.GetRawText(),
        _ => "null",
    };

    static string Shorten(string text) => text.Length <= 40 ? text : text[..37] + "...";

    static ArgumentException Expected(string path, string what, JsonElement found) => Wrong(path, $"needs {what}, but the text has {Describe(found)}");

    static ArgumentException Wrong(string path, string what) => new($"JSON text does not fit {path}: it {what}.");
}
