using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Engine;

/// <summary>
/// The preference store kept in one JSON file per user. Every entry is typed (string, int or float), so reading a
/// float key as an int gives the default. The file is read once when the store opens and written atomically on
/// <see cref="Save"/> (the engine saves on quit). A file that cannot be read is moved aside under a new name, one
/// error line gives both paths, and the store starts empty; nothing that was stored is deleted.
/// </summary>
public sealed class FilePreferenceStore : IPreferenceStore
{
    public const string DefaultFileName = "prefs.json";
    const string FormatName = "stickshot-preferences";
    const int FormatVersion = 1;

    readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    bool _dirty;
    // Set when an unreadable file could not be moved aside: saving would overwrite it, so saving is refused.
    bool _blocked;

    public FilePreferenceStore(string filePath)
    {
        if (string.IsNullOrWhiteSpace(filePath)) throw new ArgumentException("A preference file path is needed.", nameof(filePath));
        FilePath = Path.GetFullPath(filePath);
        Load();
    }

    /// <summary>The store in a data folder, in its usual file name.</summary>
    public static FilePreferenceStore InFolder(string dataFolder) => new(Path.Combine(dataFolder, DefaultFileName));

    public string FilePath { get; }

    /// <summary>Where the unreadable file found at start-up was moved, if one was.</summary>
    public string? SetAsidePath { get; private set; }

    /// <summary>True while there are changes that are not yet in the file.</summary>
    public bool HasUnsavedChanges => _dirty;

    /// <summary>Runs between writing the temporary file and renaming it over the old one (tests interrupt the write here).</summary>
    public Action<string>? BeforeReplace { get; set; }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void DeleteKey(string key) { if (_values.Remove(key)) _dirty = true; }

    public void DeleteAll()
    {
        if (_values.Count == 0) return;
        _values.Clear();
        _dirty = true;
    }

    public int GetInt(string key, int defaultValue) => _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    public float GetFloat(string key, float defaultValue) => _values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;
    public string GetString(string key, string defaultValue) => _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public void SetInt(string key, int value) => Put(key, value);
    public void SetFloat(string key, float value) => Put(key, value);
    public void SetString(string key, string value) => Put(key, value ?? throw new ArgumentNullException(nameof(value), $"Preference \"{key}\": a string value cannot be null."));

    void Put(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.TryGetValue(key, out var old) && old.Equals(value)) return;
        _values[key] = value;
        _dirty = true;
    }

    /// <summary>Writes the file when something changed. Failures become an error line, never an exception.</summary>
    public void Save()
    {
        if (!_dirty) return;
        if (_blocked)
        {
            Log.Error("Preferences not saved to {0}: the unreadable file there could not be moved aside, and saving would overwrite it.", FilePath);
            return;
        }
        try
        {
            AtomicFile.Write(FilePath, Serialize(), BeforeReplace);
            _dirty = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Log.Error("Could not save preferences to {0}: {1}", FilePath, e.Message);
        }
    }

    // ---- file format -------------------------------------------------------------------------
    // { "format": "stickshot-preferences", "version": 1,
    //   "entries": { "Coins": { "type": "int", "value": 12 }, "Volume": { "type": "float", "value": 0.5 } } }

    byte[] Serialize()
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("format", FormatName);
            w.WriteNumber("version", FormatVersion);
            w.WriteStartObject("entries");
            var keys = new List<string>(_values.Keys);
            keys.Sort(StringComparer.Ordinal); // a stable order keeps the file diff-friendly
            foreach (var key in keys)
            {
                w.WriteStartObject(key);
                switch (_values[key])
                {
                    case int i: w.WriteString("type", "int"); w.WriteNumber("value", i); break;
                    case float f:
                        w.WriteString("type", "float");
                        if (float.IsFinite(f)) w.WriteNumber("value", f);
                        else w.WriteString("value", f.ToString(CultureInfo.InvariantCulture));
                        break;
                    case string s: w.WriteString("type", "string"); w.WriteString("value", s); break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }

    void Load()
    {
        if (!File.Exists(FilePath)) return;
        try
        {
            var bytes = File.ReadAllBytes(FilePath);
            Parse(bytes, _values);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or FormatException)
        {
            _values.Clear();
            SetAside(e);
        }
    }

    static string Reason(Exception e) => e is JsonException j && j.LineNumber.HasValue
        ? $"malformed JSON at line {j.LineNumber + 1}, position {j.BytePositionInLine + 1}"
        : e.Message;

    void SetAside(Exception error)
    {
        var reason = Reason(error);
        var aside = FilePath + ".corrupt-" + DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        for (int n = 2; File.Exists(aside) || Directory.Exists(aside); n++)
            aside = FilePath + ".corrupt-" + DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + "-" + n;
        try
        {
            File.Move(FilePath, aside);
            SetAsidePath = aside;
            Log.Error("Preferences file {0} could not be read ({1}); kept it as {2} and started with empty preferences.", FilePath, reason, aside);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _blocked = true;
            Log.Error("Preferences file {0} could not be read ({1}) nor moved aside to {2} ({3}); started with empty preferences and will not save over it.",
                FilePath, reason, aside, e.Message);
        }
    }

    static void Parse(byte[] bytes, Dictionary<string, object> into)
    {
        using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException($"expected a JSON object at the top, found {root.ValueKind}");
        if (!root.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.String || format.GetString() != FormatName)
            throw new FormatException($"not a preference file (\"format\" is not \"{FormatName}\")");
        if (!root.TryGetProperty("version", out var version) || !version.TryGetInt32(out var v) || v > FormatVersion)
            throw new FormatException($"unknown version {(root.TryGetProperty("version", out var raw) ? raw.GetRawText() : "(none)")}");
        if (!root.TryGetProperty("entries", out var entries) || entries.ValueKind != JsonValueKind.Object)
            throw new FormatException("\"entries\" is missing or not an object");
        foreach (var entry in entries.EnumerateObject())
        {
            var e = entry.Value;
            if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("type", out var type) || !e.TryGetProperty("value", out var value))
                throw new FormatException($"entry \"{entry.Name}\" needs a \"type\" and a \"value\"");
            into[entry.Name] = type.GetString() switch
            {
                "int" when value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var i) => i,
                "float" when value.ValueKind == JsonValueKind.Number => value.GetSingle(),
                "float" when value.ValueKind == JsonValueKind.String && NonFinite(value.GetString(), out var f) => f,
                "string" when value.ValueKind == JsonValueKind.String => value.GetString()!,
                _ => throw new FormatException($"entry \"{entry.Name}\" has type {type.GetRawText()} and value {value.GetRawText()}, which do not match"),
            };
        }
    }

    static bool NonFinite(string? text, out float value)
    {
        value = text switch { "NaN" => float.NaN, "Infinity" => float.PositiveInfinity, "-Infinity" => float.NegativeInfinity, _ => 0f };
        return text is "NaN" or "Infinity" or "-Infinity";
    }
}
