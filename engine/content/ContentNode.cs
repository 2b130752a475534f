/*
 * Turns the text of a JSON content file into a tree of nodes that still know their line. Parse
 * notes the byte offset at which each line begins and runs a Utf8JsonReader through the recursive
 * ReadValue, which maps each token's offset back to a line through LineOf. Malformed JSON and
 * repeated names both surface as a ContentException carrying the file and line. The finished tree
 * is read through Members, Items and the name indexer, or turned back into System.Text.Json nodes
 * by ToJson.
 */
using System.Text;
using System.Text.Json;

namespace Engine.Content;

public enum ContentNodeKind { Null, Bool, Number, String, Array, Object }

/// <summary>
/// One value of a content file as read, with the line it starts on, so that every error can say where it is.
/// Objects keep their members in file order.
/// </summary>
public sealed class ContentNode
{
    public ContentNodeKind Kind { get; private init; }
    public int Line { get; private init; }
    /// <summary>The text of a string, or the raw text of a number.</summary>
    public string? Text { get; private init; }
    public bool Bool { get; private init; }
    /// <summary>
    /// Empty rather than null for a node that is not an object, so a tree walk can loop over
    /// Members and Items without testing Kind.
    /// </summary>
    public IReadOnlyList<ContentMember> Members => _members ?? (IReadOnlyList<ContentMember>)Array.Empty<ContentMember>();
    public IReadOnlyList<ContentNode> Items => _items ?? (IReadOnlyList<ContentNode>)Array.Empty<ContentNode>();

    List<ContentMember>? _members;
    List<ContentNode>? _items;

    public bool IsObject => Kind == ContentNodeKind.Object;
    public bool IsArray => Kind == ContentNodeKind.Array;
    public bool IsNull => Kind == ContentNodeKind.Null;

    /// <summary>
    /// Null means the member is absent or this node is not an object; a member written as null
    /// comes back as a node whose IsNull is true. Names match case-sensitively.
    /// </summary>
    public ContentNode? this[string name]
    {
        get
        {
            if (_members == null) return null;
            foreach (var m in _members) if (m.Name == name) return m.Value;
            return null;
        }
    }

    public string Describe() => Kind switch
    {
        ContentNodeKind.Null => "null",
        ContentNodeKind.Bool => Bool ? "true" : "false",
        ContentNodeKind.Number => Text!,
        ContentNodeKind.String => "\"" + Text + "\"",
        ContentNodeKind.Array => "a list",
        _ => "an object",
    };

    /// <summary>Reads a content file's text: comments and trailing commas are allowed, duplicate member names are not.</summary>
    public static ContentNode Parse(string text, string file)
    {
        // The reader reports positions in UTF-8 bytes, so line starts are counted in the same
        // bytes; string indexes would drift after the first non-ASCII character.
        var bytes = Encoding.UTF8.GetBytes(text);
        var lineStarts = new List<int> { 0 };
        for (int i = 0; i < bytes.Length; i++) if (bytes[i] == (byte)'\n') lineStarts.Add(i + 1);
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        try
        {
            if (!reader.Read()) throw new ContentException(new ContentError(file, 1, null, null, "the file is empty"));
            var root = ReadValue(ref reader, lineStarts, file);
            // Reading once more past the root is what makes trailing text an error; trailing
            // comments are skipped.
            if (reader.Read()) throw new ContentException(new ContentError(file, LineOf(lineStarts, reader.TokenStartIndex), null, null, "text after the end of the document"));
            return root;
        }
        catch (JsonException e)
        {
            int line = (int)(e.LineNumber ?? 0) + 1;
            var msg = e.Message;
            // The reader's own position suffix repeats what the error's location already says.
            foreach (var marker in new[] { " Path:", " LineNumber:" })
            {
                int cut = msg.IndexOf(marker, StringComparison.Ordinal);
                if (cut > 0) msg = msg[..cut].TrimEnd();
            }
            throw new ContentException(new ContentError(file, line, null, null, "not valid JSON: " + msg));
        }
    }

    static int LineOf(List<int> starts, long offset)
    {
        int lo = 0, hi = starts.Count - 1;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            if (starts[mid] <= offset) lo = mid; else hi = mid - 1;
        }
        return lo + 1;
    }

    /// <summary>
    /// Expects the reader on the value's first token and leaves it on the last. The reader is a
    /// struct, so it goes by ref; a copy would not advance the caller's position.
    /// </summary>
    static ContentNode ReadValue(ref Utf8JsonReader r, List<int> starts, string file)
    {
        int line = LineOf(starts, r.TokenStartIndex);
        switch (r.TokenType)
        {
            case JsonTokenType.Null: return new ContentNode { Kind = ContentNodeKind.Null, Line = line };
            case JsonTokenType.True: return new ContentNode { Kind = ContentNodeKind.Bool, Bool = true, Line = line };
            case JsonTokenType.False: return new ContentNode { Kind = ContentNodeKind.Bool, Bool = false, Line = line };
            case JsonTokenType.String: return new ContentNode { Kind = ContentNodeKind.String, Text = r.GetString(), Line = line };
            case JsonTokenType.Number:
                // Keeping the digits as written avoids rounding, so 1.50 stays 1.50.
                return new ContentNode { Kind = ContentNodeKind.Number, Text = Encoding.UTF8.GetString(r.HasValueSequence ? System.Buffers.BuffersExtensions.ToArray(r.ValueSequence) : r.ValueSpan.ToArray()), Line = line };
            case JsonTokenType.StartArray:
            {
                var items = new List<ContentNode>();
                while (r.Read() && r.TokenType != JsonTokenType.EndArray) items.Add(ReadValue(ref r, starts, file));
                return new ContentNode { Kind = ContentNodeKind.Array, Line = line, _items = items };
            }
            case JsonTokenType.StartObject:
            {
                var members = new List<ContentMember>();
                while (r.Read() && r.TokenType != JsonTokenType.EndObject)
                {
                    // Taken before the value is read, since the value may start on a later line.
                    int nameLine = LineOf(starts, r.TokenStartIndex);
                    var name = r.GetString()!;
                    foreach (var m in members)
                        if (m.Name == name) throw new ContentException(new ContentError(file, nameLine, null, name, $"'{name}' is given twice"));
                    // Steps from the name to the value's first token, where ReadValue must start.
                    r.Read();
                    members.Add(new ContentMember(name, nameLine, ReadValue(ref r, starts, file)));
                }
                return new ContentNode { Kind = ContentNodeKind.Object, Line = line, _members = members };
            }
            default:
                throw new ContentException(new ContentError(file, line, null, null, $"unexpected {r.TokenType}"));
        }
    }

    /// <summary>The same value as a System.Text.Json node (for writing it back as it was).</summary>
    public System.Text.Json.Nodes.JsonNode? ToJson()
    {
        switch (Kind)
        {
            case ContentNodeKind.Null: return null;
            case ContentNodeKind.Bool: return System.Text.Json.Nodes.JsonValue.Create(Bool);
            case ContentNodeKind.String: return System.Text.Json.Nodes.JsonValue.Create(Text);
            // Parsing the raw text again keeps the number's written form.
            case ContentNodeKind.Number: return System.Text.Json.Nodes.JsonNode.Parse(Text!);
            case ContentNodeKind.Array:
            {
                var a = new System.Text.Json.Nodes.JsonArray();
                // A JsonNode can have only one parent, which holds here because each call builds
                // new nodes.
                foreach (var item in Items) a.Add(item.ToJson());
                return a;
            }
            default:
            {
                var o = new System.Text.Json.Nodes.JsonObject();
                foreach (var m in Members) o[m.Name] = m.Value.ToJson();
                return o;
            }
        }
    }
}

/// <summary>A named member of a content object and the line its name is on.</summary>
public readonly record struct ContentMember(string Name, int Line, ContentNode Value);
