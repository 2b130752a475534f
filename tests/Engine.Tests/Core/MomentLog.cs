/*
 * Lets tests check both the order and the frame of a behaviour's moments as plain strings, which
 * Add builds from the tag, the moment and the frame count, as in "a:Update@1".
 */
using Engine;

namespace Engine.Tests.Core;

/// <summary>A behaviour that writes each of its moments into a shared list.</summary>
public sealed class MomentLog : Behaviour
{
    /// <summary>
    /// Static, so lines stay from one test to the next until cleared.
    /// </summary>
    public static readonly List<string> Lines = new();
    [EditorSet] public string Tag = "";

    void Add(string moment) => Lines.Add($"{Tag}:{moment}@{Runtime.Current.Clock.FrameCount}");
    protected override void Awake() => Add("Awake");
    protected override void OnEnable() => Add("OnEnable");
    protected override void Start() => Add("Start");
    protected override void Update() => Add("Update");
    protected override void LateUpdate() => Add("LateUpdate");
    protected override void FixedUpdate() => Add("FixedUpdate");
    protected override void OnDisable() => Add("OnDisable");
    protected override void OnDestroy() => Add("OnDestroy");
}
