/*
 * Supplies the types that the content tests store, load and call. ContentProbe holds the fields
 * that files fill in and logs its Awake, ProbeAsset counts how often it is enabled and disabled,
 * and CallTarget logs calls made by callback lists. The JSON names these types, fields and methods
 * as text, so renaming one breaks the test content without a compile error.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Content;

/// <summary>
/// Stored by name, as in "Asleep".
/// </summary>
public enum ProbeMood { Calm, Angry, Asleep }

[Serializable]
public struct ProbeRange
{
    /// <summary>
    /// The member names are the JSON keys, lower case included.
    /// </summary>
    public float min;
    public float max;
}

[Serializable]
public sealed class ProbeWave
{
    public int count = 1;
    public string label = "";
    public SceneObject? spawnPoint;
}

/// <summary>A behaviour with a field of every stored kind; its Awake notes what it saw.</summary>
public sealed class ContentProbe : Behaviour
{
    /// <summary>
    /// Shared by all probes, so a test that compares it has to clear it first.
    /// </summary>
    public static readonly List<string> AwakeSaw = new();

    /// <summary>
    /// Initial values are part of the tests: a scene that leaves out the count or speed is expected
    /// to give 1 or 2.
    /// </summary>
    [EditorSet] public int m_Count = 1;
    [EditorSet] public float m_Speed = 2f;
    [EditorSet] public bool m_Loud;
    [EditorSet] public string m_Title = "probe";
    [EditorSet] public ProbeMood m_Mood;
    [EditorSet] public Vector3 m_Offset;
    [EditorSet] public Quaternion m_Turn = Quaternion.Identity;
    [EditorSet] public Color m_Tint = Color.White;
    [EditorSet] public List<int> m_Steps = new();
    [EditorSet] public string[] m_Tags = Array.Empty<string>();
    [EditorSet] public ProbeRange m_Range;
    [EditorSet] public List<ProbeWave> m_Waves = new();
    [EditorSet] public SceneObject? m_Other;
    [EditorSet] public Transform? m_Anchor;
    [EditorSet] public ContentProbe? m_Partner;
    [EditorSet] public ProbeAsset? m_Data;
    [EditorSet] public Template? m_Blueprint;
    [EditorSet] public CallbackList m_OnReached = new();

    /// <summary>
    /// Gives, for example, "Hero: count=4 data=enabled partner=Sidekick". A missing asset and a
    /// disabled one both read as "none".
    /// </summary>
    protected override void Awake() =>
        AwakeSaw.Add($"{SceneObject.Name}: count={m_Count} data={(m_Data?.IsEnabled == true ? "enabled" : "none")} partner={m_Partner?.SceneObject.Name ?? "none"}");
}

/// <summary>An asset that counts its enabled and disabled moments.</summary>
public sealed class ProbeAsset : Asset
{
    [EditorSet] public int m_Value;
    [EditorSet] public ProbeAsset? m_Next;
    /// <summary>
    /// Not marked EditorSet, unlike the two fields above, because they are tallies made at run
    /// time.
    /// </summary>
    public int Enables, Disables;

    protected override void OnEnable() => Enables++;
    protected override void OnDisable() => Disables++;
}

/// <summary>Methods for callback lists to call; each call is written to a shared list.</summary>
public sealed class CallTarget : Behaviour
{
    public static readonly List<string> Calls = new();

    /// <summary>
    /// The argument kinds differ from method to method, so a stored call has to find its method by
    /// name and argument type.
    /// </summary>
    public void Ping() => Calls.Add("Ping");
    public void SetFlag(bool on) => Calls.Add($"SetFlag:{on}");
    public void AddInt(int n) => Calls.Add($"AddInt:{n}");
    public void AddFloat(float f) => Calls.Add($"AddFloat:{f}");
    public void Say(string text) => Calls.Add($"Say:{text}");
    public void Fail() => throw new InvalidOperationException("boom");
    /// <summary>
    /// A null object is logged as "Take:none".
    /// </summary>
    public void Take(SceneObject? o) => Calls.Add($"Take:{o?.Name ?? "none"}");
}
