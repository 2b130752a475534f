namespace Engine.Tweening;

/// <summary>How the runs of a looping tween follow one another.</summary>
public enum LoopType
{
    /// <summary>Each run starts again from the start value.</summary>
    Restart,
    /// <summary>Runs go forwards and backwards in turn.</summary>
    Yoyo,
    /// <summary>Each run starts where the last ended and moves on by the same change.</summary>
    Incremental,
}
