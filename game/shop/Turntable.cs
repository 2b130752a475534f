using System.Numerics;
using Engine;

/// <summary>Turns its object slowly about its up axis (the shop's preview model), on real time so a pause does not stop it.</summary>
public class Turntable : Behaviour
{
    [EditorSet] public float m_DegreesPerSecond = 40f;

    protected override void Update()
    {
        var angles = Transform.LocalEulerAngles;
        angles.Y = (angles.Y + m_DegreesPerSecond * Time.UnscaledDeltaTime) % 360f;
        Transform.LocalEulerAngles = angles;
    }
}
