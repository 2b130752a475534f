/*
 * Turns a JSON node tree into indented text. Format starts the recursion in Write, which first
 * asks TryInline for a one-line form of the node. When that gives null, Write breaks the array or
 * object over several lines and calls itself for the children, two spaces deeper. Leaf serialises
 * keys and plain values for both.
 */
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Engine.Content;

/// <summary>
/// Lays written content out for people and diffs: one member per line, short lists and objects of plain values
/// (vectors, references) on one line.
/// </summary>
public static class ContentJsonFormat
{
    /// <summary>
    /// Measured on the node's own text; indentation, the key before it and a trailing comma are not
    /// counted.
    /// </summary>
    const int InlineLimit = 100;
    /// <summary>
    /// The relaxed encoder leaves characters such as accented letters and '&lt;' unescaped, and NaN
    /// or infinity is written as a quoted name instead of throwing.
    /// </summary>
    static readonly JsonSerializerOptions s_leaf = new()
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.AllowNamedFloatingPointLiterals,
    };

    public static string Format(JsonNode? node)
    {
        var sb = new StringBuilder();
        Write(sb, node, 0);
        sb.Append('\n');
        return sb.ToString();
    }

    static void Write(StringBuilder sb, JsonNode? node, int indent)
    {
        var inline = TryInline(node);
        if (inline != null) { sb.Append(inline); return; }
        var pad = new string(' ', (indent + 1) * 2);
        if (node is JsonArray arr)
        {
            sb.Append("[\n");
            for (int i = 0; i < arr.Count; i++)
            {
                sb.Append(pad);
                Write(sb, arr[i], indent + 1);
                sb.Append(i + 1 < arr.Count ? ",\n" : "\n");
            }
            sb.Append(' ', indent * 2).Append(']');
            return;
        }
        // The cast holds because TryInline returns text for null and plain values, so only arrays
        // and objects get this far.
        var obj = (JsonObject)node!;
        sb.Append("{\n");
        int n = 0;
        foreach (var (key, value) in obj)
        {
            sb.Append(pad).Append(Leaf(JsonValue.Create(key))).Append(": ");
            Write(sb, value, indent + 1);
            sb.Append(++n < obj.Count ? ",\n" : "\n");
        }
        sb.Append(' ', indent * 2).Append('}');
    }

    static string Leaf(JsonNode? node) => node == null ? "null" : node.ToJsonString(s_leaf);

    static string? TryInline(JsonNode? node)
    {
        switch (node)
        {
            case null:
            case JsonValue:
                return Leaf(node);
            case JsonArray arr:
            {
                if (arr.Count == 0) return "[]";
                var parts = new List<string>();
                foreach (var item in arr)
                {
                    // One nested list or object breaks the whole array, so a list of vectors gets
                    // one line per vector.
                    if (item is not (null or JsonValue)) return null;
                    parts.Add(Leaf(item));
                }
                var s = "[" + string.Join(", ", parts) + "]";
                return s.Length <= InlineLimit ? s : null;
            }
            case JsonObject obj:
            {
                if (obj.Count == 0) return "{}";
                if (obj.Count > 4) return null;
                var parts = new List<string>();
                bool nested = false;
                foreach (var (key, value) in obj)
                {
                    string? part;
                    if (value is null or JsonValue) part = Leaf(value);
                    else if (value is JsonObject { Count: 1 } inner && inner.First().Value is null or JsonValue)
                    {
                        // A reference such as { "ref": "door" } may sit inside a one-line object.
                        part = TryInline(inner);
                        nested = true;
                    }
                    else return null;
                    // The inner object has plain values only, so it fails above 50 characters and
                    // then the outer object breaks too.
                    if (part == null) return null;
                    parts.Add(Leaf(JsonValue.Create(key)) + ": " + part);
                }
                var s = "{ " + string.Join(", ", parts) + " }";
                // Objects of plain values get half the limit. At 60 characters, one holding a
                // single-member object stays on one line, while one with only plain values breaks.
                return s.Length <= (nested ? InlineLimit : InlineLimit / 2) ? s : null;
            }
        }
        return null;
    }
}
