using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Engine;

/// <summary>
/// The preference store kept in one JSON file per user. Every entry is typed (string, int or float), so reading a
/// float key as an int gives the default. The file is read once when the store opens and written atomically on
/// <see cref="Save"/> (the engine saves at the end of any frame that changed a value, and on quit). A file that cannot
/// be read is moved aside under a new name, one error line gives both paths, and the store starts empty; a file with
/// some bad entries keeps the good ones and is copied aside. Nothing that was stored is deleted, and a file the user
/// made read-only is never replaced.
/// </summary>
public sealed class FilePreferenceStore : IPreferenceStore
{
    public const string DefaultFileName = "prefs.json";
    const string FormatName = PreferenceFileReader.FormatName;
    const int FormatVersion = PreferenceFileReader.FormatVersion;

    readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    bool _dirty;
    // Set when an unreadable file could not be moved aside: saving would overwrite it, so saving is refused.
    bool _blocked;
    string? _lastFailure;

    /// <summary>A file larger than this is no preference file of ours: it is set aside unread.</summary>
    public const long MaxFileBytes = 16L * 1024 * 1024;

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

    /// <summary>
    /// Writes the file when something changed. Failures become one error line (again only when the reason changes),
    /// never an exception; the values stay in memory and the next save tries again.
    /// </summary>
    public void Save()
    {
        if (!_dirty) return;
        if (_blocked)
        {
            ReportFailure("the unreadable file there could not be kept aside, and saving would overwrite it");
            return;
        }
        if (UserFile.IsReadOnly(FilePath))
        {
            ReportFailure("the file is read-only; make it writable to save again");
            return;
        }
        try
        {
            AtomicFile.Write(FilePath, Serialize(), BeforeReplace);
            _dirty = false;
            _lastFailure = null;
            Saved++;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            ReportFailure(e.Message);
        }
    }

    /// <summary>How many times the file was written by this store (tests and measurements read it).</summary>
    public int Saved { get; private set; }

    void ReportFailure(string reason)
    {
        if (reason == _lastFailure) return;
        _lastFailure = reason;
        Log.Error("Could not save preferences to {0}: {1}", FilePath, reason);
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
        byte[] bytes;
        UserFile.ReadOutcome outcome;
        try { outcome = UserFile.TryRead(FilePath, MaxFileBytes, out bytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Present but not readable by us: neither loaded nor replaced.
            _blocked = true;
            Log.Error("Preferences file {0} could not be read ({1}); started with empty preferences and will not save over it.", FilePath, e.Message);
            return;
        }
        switch (outcome)
        {
            case UserFile.ReadOutcome.Missing: return;
            case UserFile.ReadOutcome.NotRegular: SetAside("it is not a regular file"); return;
            case UserFile.ReadOutcome.TooLarge: SetAside($"it is larger than {MaxFileBytes / (1024 * 1024)} MB"); return;
        }
        var read = PreferenceFileReader.Read(bytes);
        if (read.Unreadable != null) { SetAside(read.Unreadable); return; }
        foreach (var (key, value) in read.Entries) _values[key] = value;
        if (read.IsClean) return;

        // Good entries are kept; the original stays whole beside the file, and the next save writes the good part.
        var problems = new List<string>(read.BadEntries);
        if (read.Cut != null) problems.Add(read.Cut);
        var aside = AsidePath();
        try
        {
            File.Copy(FilePath, aside);
            SetAsidePath = aside;
            _dirty = true;
            Log.Warning("Preferences file {0}: kept {1} entries, refused {2}: {3}. The original is kept as {4}.",
                FilePath, read.Entries.Count, problems.Count, string.Join("; ", problems), aside);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _blocked = true;
            Log.Warning("Preferences file {0}: kept {1} entries, refused {2}: {3}. It could not be copied to {4} ({5}), so it will not be saved over.",
                FilePath, read.Entries.Count, problems.Count, string.Join("; ", problems), aside, e.Message);
        }
    }

    string AsidePath()
    {
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = FilePath + ".corrupt-" + stamp;
        for (int n = 2; File.Exists(aside) || Directory.Exists(aside); n++) aside = FilePath + ".corrupt-" + stamp + "-" + n;
        return aside;
    }

    void SetAside(string reason)
    {
        _values.Clear();
        var aside = AsidePath();
        try
        {
            if (Directory.Exists(FilePath)) Directory.Move(FilePath, aside);
            else File.Move(FilePath, aside);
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
}
