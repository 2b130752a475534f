/*
 * Keeps time as a banked total plus the span since the last start, so it needs no per-frame
 * update; Pause moves the open span into the total and Resume opens a new one.
 */
using Engine;

namespace Norv.Framework.Timers;

/// <summary>Measures game time (scaled; it stands still while the time scale is 0), with pause and resume.</summary>
[Serializable]
public struct FrameStopWatch
{
    public float m_StartTime;
    public float m_ElapsedTime;
    public bool m_IsRunning;

    /// <summary>
    /// Started at 10, paused at 13 and resumed at 20, it reads 5 at 22: 22 - 20 + 3.
    /// </summary>
    public readonly float ElapsedTime => m_IsRunning ? Time.GameTime - m_StartTime + m_ElapsedTime : m_ElapsedTime;
    public readonly bool IsRunning => m_IsRunning;

    public void Restart()
    {
        m_StartTime = Time.GameTime;
        m_ElapsedTime = 0f;
        m_IsRunning = true;
    }

    public void Resume()
    {
        if (m_IsRunning) return;
        m_StartTime = Time.GameTime;
        m_IsRunning = true;
    }

    public void Pause()
    {
        if (!m_IsRunning) return;
        float now = Time.GameTime;
        m_ElapsedTime += now - m_StartTime;
        m_StartTime = now;
        m_IsRunning = false;
    }
}
