using Engine;

namespace Norv.Framework.ControlledMovement;

/// <summary>
/// Hands the calculator's velocity to the mover at one moment of the frame. Nothing moves without both, or with a
/// time step of 0 (a paused game); a reference of the wrong kind is an invalid-cast error.
/// </summary>
public abstract class MoveUpdater : Behaviour, IActivatable
{
    /// <summary>An <see cref="IVelocityCalculator"/>.</summary>
    [EditorSet] protected Component? m_VelocityCalculator;
    /// <summary>An <see cref="IVelocityMover"/>.</summary>
    [EditorSet] protected Component? m_VelocityMover;

    public Component? VelocityCalculator { get => m_VelocityCalculator; set => m_VelocityCalculator = value; }
    public Component? VelocityMover { get => m_VelocityMover; set => m_VelocityMover = value; }

    public bool IsActivated => Enabled;
    public void Activate(bool isActivated) => Enabled = isActivated;

    protected void UpdateMovement(float deltaTime)
    {
        if (!m_VelocityCalculator || !m_VelocityMover || deltaTime == 0f || float.IsNaN(deltaTime)) return;
        var velocity = ((IVelocityCalculator)m_VelocityCalculator!).GetVelocity(deltaTime);
        ((IVelocityMover)m_VelocityMover!).MoveByVelocity(velocity, deltaTime);
    }
}

/// <summary>Moves every physics step by the fixed step.</summary>
public class FixedRateMoveUpdater : MoveUpdater
{
    protected override void FixedUpdate() => UpdateMovement(Time.FixedDeltaTime);
}

/// <summary>Moves every frame by the frame time.</summary>
public class FrameRateMoveUpdater : MoveUpdater
{
    protected override void Update() => UpdateMovement(Time.DeltaTime);
}

/// <summary>Moves after every frame by the frame time, once everything it follows has moved.</summary>
public class LateMoveUpdater : MoveUpdater
{
    protected override void LateUpdate() => UpdateMovement(Time.DeltaTime);
}
