using Engine;

/// <summary>Sets the frame rate the application aims at, before its first frame.</summary>
public class FPSUtility : Behaviour
{
    [EditorSet] protected int _targetFrameRate;

    public int TargetFrameRate { get => _targetFrameRate; set => _targetFrameRate = value; }

    protected override void Start() => Application.TargetFrameRate = _targetFrameRate;
}
