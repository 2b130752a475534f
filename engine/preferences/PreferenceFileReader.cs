/*
 * Parses the bytes of a preference file into typed values and a report of what was refused. One
 * forward-only JSON reader is handed by reference from Read to ReadEntries and Raw, so whatever
 * one of them consumes is gone for the others, and each must stop on the last token of the value
 * it handled. Entries are stored as they are parsed, before the file as a whole is accepted; Read
 * then checks the header and empties the lists if it fails. FilePreferenceStore loads the result
 * and uses its verdicts to decide whether the file is moved or copied aside.
 */
using System.Text.Json;

namespace Engine;

/// <summary>
/// Reads the preference file entry by entry, so that one bad entry costs that entry only. A file whose header
/// (format name and version) is wrong, or that is not JSON at all, is unreadable as a whole; a file cut short after
/// its header keeps every entry that was complete before the cut.
/// </summary>
public static class PreferenceFileReader
{
    public const string FormatName = "stickshot-preferences";
    /// <summary>
    /// FilePreferenceStore writes this number too, so raising it changes what is written and widens
    /// the accepted range, 1 up to this value, together.
    /// </summary>
    public const int FormatVersion = 1;

    public sealed class Result
    {
        /// <summary>
        /// Values are boxed as exactly int, float or string, since the store's getters test the
        /// type with "is" and a double would match none of them.
        /// </summary>
        public readonly Dictionary<string, object> Entries = new(StringComparer.Ordinal);
        /// <summary>One located line per entry that was refused.</summary>
        public readonly List<string> BadEntries = new();
        /// <summary>Why the file as a whole cannot be used; null when its header was read.</summary>
        public string? Unreadable;
        /// <summary>Where the file stops being JSON, when it does after a good header.</summary>
        public string? Cut;

        /// <summary>
        /// A single refused entry makes this false, and the store then copies the file aside before
        /// a save can drop that entry.
        /// </summary>
        public bool IsClean => Unreadable == null && Cut == null && BadEntries.Count == 0;
    }

    public static Result Read(ReadOnlySpan<byte> bytes)
    {
        var result = new Result();
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        string? format = null;
        string? version = null;
        bool headerOk = false, entriesSeen = false;
        try
        {
            if (!reader.Read()) { result.Unreadable = "the file is empty"; return result; }
            if (reader.TokenType != JsonTokenType.StartObject) { result.Unreadable = $"expected a JSON object at the top, found {reader.TokenType}"; return result; }
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                var name = reader.GetString();
                reader.Read();
                switch (name)
                {
                    case "format":
                        // A format that is not a string is kept as raw text, which cannot equal
                        // FormatName, so HeaderProblem refuses it.
                        format = reader.TokenType == JsonTokenType.String ? reader.GetString() : Raw(ref reader, bytes);
                        break;
                    case "version":
                        version = Raw(ref reader, bytes);
                        break;
                    case "entries":
                        if (reader.TokenType != JsonTokenType.StartObject) { result.Unreadable = "\"entries\" is not an object"; return result; }
                        entriesSeen = true;
                        // Judged before any entry is read, so a file cut inside its entries keeps
                        // them only if format and version came first. In a complete file their
                        // order does not matter.
                        headerOk = HeaderProblem(format, version) == null;
                        ReadEntries(ref reader, bytes, result);
                        break;
                    default:
                        reader.Skip();
                        break;
                }
            }
            // Reached when the JSON parsed without an error; the header is checked again because
            // its fields may follow the entries or be absent.
            result.Unreadable = HeaderProblem(format, version) ?? (entriesSeen ? null : "\"entries\" is missing");
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            // JsonException counts lines and bytes from zero, hence the + 1. An
            // InvalidOperationException, as GetString throws for invalid UTF-8, has no position,
            // so the reader's own is used.
            var where = e is JsonException { LineNumber: { } line } j
                ? $"line {line + 1}, position {j.BytePositionInLine + 1}"
                : $"byte {reader.BytesConsumed + 1} (line {LineAt(bytes, (int)reader.BytesConsumed)})";
            // Entries before the cut are trusted only when the header before them said this is our file.
            if (headerOk) result.Cut = $"the file stops being JSON at {where}";
            else
            {
                // The header's fault is reported only if some header field was read; a plain text
                // file gets "malformed JSON" instead.
                result.Entries.Clear();
                result.BadEntries.Clear();
                result.Unreadable = HeaderProblem(format, version) is { } header && (format != null || version != null)
                    ? header : $"malformed JSON at {where}";
            }
        }
        if (result.Unreadable != null) { result.Entries.Clear(); result.BadEntries.Clear(); }
        return result;
    }

    static string? HeaderProblem(string? format, string? version)
    {
        if (format != FormatName) return $"not a preference file (\"format\" is not \"{FormatName}\")";
        // NumberStyles.None takes digits only. The raw text of a quoted "1" still has its quotes,
        // so it is refused, as are 1.0 and -1.
        if (version == null || !int.TryParse(version, System.Globalization.NumberStyles.None, null, out var v) || v < 1 || v > FormatVersion)
            return $"unknown version {version ?? "(none)"}";
        return null;
    }

    /// <summary>
    /// Starts on the opening brace of "entries" and ends on its closing one. An entry is added only
    /// after its own object has closed, so a parse error midway leaves just the finished ones.
    /// </summary>
    static void ReadEntries(ref Utf8JsonReader reader, ReadOnlySpan<byte> bytes, Result result)
    {
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            int line = LineAt(bytes, (int)reader.TokenStartIndex);
            var key = reader.GetString()!;
            reader.Read();
            if (reader.TokenType != JsonTokenType.StartObject)
            {
                // Raw also moves past a nested object or array, so the loop resumes at the next
                // key.
                result.BadEntries.Add($"\"{key}\" (line {line}): expected an object with \"type\" and \"value\", found {Raw(ref reader, bytes)}");
                continue;
            }
            // The raw texts record that a field was present: "type": 5 leaves type null but
            // typeRaw "5", so it is reported as a mismatch, not as missing.
            string? type = null, typeRaw = null, valueRaw = null;
            object? value = null;
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                var field = reader.GetString();
                reader.Read();
                if (field == "type")
                {
                    if (reader.TokenType == JsonTokenType.String) type = reader.GetString();
                    typeRaw = Raw(ref reader, bytes);
                }
                else if (field == "value")
                {
                    // The cast to object keeps 12 an int; without it the conditional would widen
                    // it to double and no "int" entry would match.
                    value = reader.TokenType switch
                    {
                        JsonTokenType.String => reader.GetString(),
                        JsonTokenType.Number => reader.TryGetInt32(out var i) ? (object)i : reader.TryGetDouble(out var d) ? d : double.PositiveInfinity,
                        _ => null,
                    };
                    valueRaw = Raw(ref reader, bytes);
                }
                else reader.Skip();
            }
            if (typeRaw == null || valueRaw == null)
            {
                result.BadEntries.Add($"\"{key}\" (line {line}): needs a \"type\" and a \"value\"");
                continue;
            }
            // A float of 12 is written as 12 and comes back as an int, hence the ("float", int)
            // case. 1e39 is finite as a double but not as a float, so it is refused.
            object? typed = (type, value) switch
            {
                ("int", int i) => i,
                ("float", int i) => (float)i,
                ("float", double d) when double.IsFinite(d) && float.IsFinite((float)d) => (float)d,
                ("float", string s) when NonFinite(s, out var f) => f,
                ("string", string s) => s,
                _ => null,
            };
            if (typed == null)
            {
                var why = value is double d && !double.IsFinite((float)d) ? ", a number out of range" : "";
                result.BadEntries.Add($"\"{key}\" (line {line}): type {typeRaw} and value {Shorten(valueRaw)} do not match{why}");
                continue;
            }
            // On a duplicate key the last valid entry wins.
            result.Entries[key] = typed;
        }
    }

    /// <summary>The current value's text (objects and arrays skipped over and shown by kind).</summary>
    static string Raw(ref Utf8JsonReader reader, ReadOnlySpan<byte> bytes)
    {
        if (reader.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray)
        {
            var kind = reader.TokenType == JsonTokenType.StartObject ? "an object" : "an array";
            reader.Skip();
            return kind;
        }
        int start = (int)reader.TokenStartIndex;
        int length = reader.HasValueSequence ? (int)reader.ValueSequence.Length : reader.ValueSpan.Length;
        // The token starts at its opening quote but ValueSpan leaves both quotes out: "int" is 3
        // bytes there and 5 in the file.
        if (reader.TokenType == JsonTokenType.String) length += 2;
        return System.Text.Encoding.UTF8.GetString(bytes.Slice(start, Math.Min(length, bytes.Length - start)));
    }

    static string Shorten(string text) => text.Length <= 60 ? text : text[..57] + "...";

    static int LineAt(ReadOnlySpan<byte> bytes, int index)
    {
        // The line is one more than the newlines before the index; clamping lets an index at or
        // past the end give the last line.
        index = Math.Clamp(index, 0, bytes.Length);
        return bytes[..index].Count((byte)'\n') + 1;
    }

    /// <summary>The writer keeps non-finite floats that the game stored as these words.</summary>
    internal static bool NonFinite(string? text, out float value)
    {
        value = text switch { "NaN" => float.NaN, "Infinity" => float.PositiveInfinity, "-Infinity" => float.NegativeInfinity, _ => 0f };
        return text is "NaN" or "Infinity" or "-Infinity";
    }
}
