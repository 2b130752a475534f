namespace Engine;

/// <summary>
/// The preference store: string, int and float values by key, kept between runs. The store belongs to the running
/// runtime (<see cref="Runtime.PreferenceStore"/>): a runtime starts with a fresh store in memory, so a new runtime
/// (a test) starts clean, and a host gives it the program's preference file (<see cref="EngineServices.Attach"/>).
/// Code that runs with no runtime uses the program's preference file while the program is set up
/// (<see cref="EngineServices"/>); otherwise it finds no value and cannot store one.
/// </summary>
public static class Preferences
{
    // The program's file, for code outside any runtime: one program, one file, like the log; set by EngineServices.
    internal static IPreferenceStore? ProgramFile { get; set; }

    /// <summary>The store of the running runtime; with none running, the program's file, else one that is empty and refuses values.</summary>
    public static IPreferenceStore Store
    {
        get => Runtime.CurrentOrNull?.PreferenceStore ?? ProgramFile ?? NoRuntimeStore.Instance;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            (Runtime.CurrentOrNull ?? throw NoRuntimeStore.Refusal()).PreferenceStore = value;
        }
    }

    static IPreferenceStore s_store => Store;

    public static bool HasKey(string key) => s_store.HasKey(key);
    public static void DeleteKey(string key) => s_store.DeleteKey(key);
    public static void DeleteAll() => s_store.DeleteAll();
    public static int GetInt(string key, int defaultValue = 0) => s_store.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => s_store.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => s_store.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => s_store.SetInt(key, value);
    public static void SetFloat(string key, float value) => s_store.SetFloat(key, value);
    public static void SetString(string key, string value) => s_store.SetString(key, value);
    public static void Save() => s_store.Save();
}

public interface IPreferenceStore
{
    bool HasKey(string key);
    void DeleteKey(string key);
    void DeleteAll();
    int GetInt(string key, int defaultValue);
    float GetFloat(string key, float defaultValue);
    string GetString(string key, string defaultValue);
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);
    void Save();
}

/// <summary>A store that keeps values in memory: the default until a host installs the file store.</summary>
public sealed class MemoryPreferenceStore : IPreferenceStore
{
    readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);

    public bool HasKey(string key) => _values.ContainsKey(key);
    public void DeleteKey(string key) => _values.Remove(key);
    public void DeleteAll() => _values.Clear();
    public int GetInt(string key, int defaultValue) => _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    public float GetFloat(string key, float defaultValue) => _values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;
    public string GetString(string key, string defaultValue) => _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    public void SetInt(string key, int value) => _values[key] = value;
    public void SetFloat(string key, float value) => _values[key] = value;
    public void SetString(string key, string value) => _values[key] = value;
    public void Save() { }
}

/// <summary>What <see cref="Preferences"/> uses while no runtime runs: every key is missing and storing is refused.</summary>
sealed class NoRuntimeStore : IPreferenceStore
{
    public static readonly NoRuntimeStore Instance = new();

    public static InvalidOperationException Refusal() =>
        new("Preferences belong to a running engine runtime; start one before storing a value.");

    public bool HasKey(string key) => false;
    public void DeleteKey(string key) => throw Refusal();
    public void DeleteAll() => throw Refusal();
    public int GetInt(string key, int defaultValue) => defaultValue;
    public float GetFloat(string key, float defaultValue) => defaultValue;
    public string GetString(string key, string defaultValue) => defaultValue;
    public void SetInt(string key, int value) => throw Refusal();
    public void SetFloat(string key, float value) => throw Refusal();
    public void SetString(string key, string value) => throw Refusal();
    public void Save() { }
}
