using System.Collections;
using Engine;
using Engine.Audio;

namespace Norv.Framework.Audio;

public static class AudioUtility
{
    /// <summary>
    /// Lowers the source's volume linearly over <paramref name="duration"/> seconds of game time. It ends when the
    /// time is up without setting the volume to 0 or stopping the source: the caller decides what comes next.
    /// </summary>
    public static IEnumerator MuteSmoothly(AudioSource source, float duration)
    {
        float start = Time.GameTime;
        float volume = source.Volume;
        while (source && Time.GameTime - start < duration)
        {
            source.Volume = volume * (1f - (Time.GameTime - start) / duration);
            yield return null;
        }
    }
}
