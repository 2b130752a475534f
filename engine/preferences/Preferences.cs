namespace Engine;

/// <summary>
/// The preference store: string, int and float values by key, kept between runs. The store belongs to the running
/// runtime (<see cref="Runtime.PreferenceStore"/>): a runtime starts with the program's preference file when one is
/// configured (<see cref="ProgramStore"/>), else with a fresh store in memory, so a new runtime (a test) starts clean.
/// Code that runs with no runtime uses a store of its own in memory.
/// </summary>
public static class Preferences
{
    static IPreferenceStore s_outside = new MemoryPreferenceStore();

    /// <summary>The program's preference file, set by <see cref="EngineServices"/> for the runtimes it starts; null in tests and tools.</summary>
    public static IPreferenceStore? ProgramStore { get; internal set; }

    /// <summary>The store of the running runtime (or the one used while none runs).</summary>
    public static IPreferenceStore Store
    {
        get => Runtime.CurrentOrNull?.PreferenceStore ?? s_outside;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (Runtime.CurrentOrNull is { } rt) rt.PreferenceStore = value;
            else s_outside = value;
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
