using System.Numerics;

namespace Engine.Animation;

/// <summary>Local placements of an animator's bound transforms, sampled from clips and blended; sized once at binding.</summary>
internal sealed class Pose
{
    public Vector3[] Positions;
    public Quaternion[] Rotations;
    public Vector3[] Scales;

    public Pose(int count)
    {
        Positions = new Vector3[count];
        Rotations = new Quaternion[count];
        Scales = new Vector3[count];
    }

    public void CopyFrom(Pose other)
    {
        Array.Copy(other.Positions, Positions, Positions.Length);
        Array.Copy(other.Rotations, Rotations, Rotations.Length);
        Array.Copy(other.Scales, Scales, Scales.Length);
    }

    /// <summary>This pose moved <paramref name="t"/> of the way towards <paramref name="other"/>.</summary>
    public void BlendTowards(Pose other, float t)
    {
        for (int i = 0; i < Positions.Length; i++)
        {
            Positions[i] = Vector3.Lerp(Positions[i], other.Positions[i], t);
            Rotations[i] = Quaternion.Slerp(Rotations[i], other.Rotations[i], t);
            Scales[i] = Vector3.Lerp(Scales[i], other.Scales[i], t);
        }
    }
}
