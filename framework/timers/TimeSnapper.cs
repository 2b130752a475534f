namespace Norv.Framework.Timers;

public static class TimeSnapper
{
    /// <summary>
    /// The step reached is elapsed − (elapsed mod snap). When it differs from <paramref name="prevSnappedTime"/> at
    /// all, it becomes the new previous step and the answer is true.
    /// </summary>
    public static bool SnapTime(float elapsedTime, float snap, ref float prevSnappedTime)
    {
        float step = elapsedTime - elapsedTime % snap;
        if (MathF.Abs(step - prevSnappedTime) > float.Epsilon)
        {
            prevSnappedTime = step;
            return true;
        }
        return false;
    }
}
