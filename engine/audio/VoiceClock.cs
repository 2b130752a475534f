namespace Engine.Audio;

/// <summary>
/// The time keeping shared by backends: per voice the clip, position, pitch, loop and pause state, advanced by real
/// time. Slots are reused and ids carry a generation so that a stale id never reaches a newer voice.
/// </summary>
public sealed class VoiceClock
{
    public struct Voice
    {
        public AudioClip? Clip;
        public float Time;
        public float Volume;
        public float Pitch;
        public bool Loop;
        public bool Paused;
        public bool Alive;
        public int Generation;
    }

    Voice[] _voices = new Voice[32];
    readonly Stack<int> _free = new();
    int _used;

    /// <summary>Grows once when more voices sound at once than ever before.</summary>
    public int Capacity => _voices.Length;

    public int Start(AudioClip clip, float volume, float pitch, bool loop)
    {
        int slot;
        if (_free.Count > 0) slot = _free.Pop();
        else
        {
            if (_used == _voices.Length) Array.Resize(ref _voices, _voices.Length * 2);
            slot = _used++;
        }
        ref var v = ref _voices[slot];
        v.Clip = clip;
        v.Time = 0f;
        v.Volume = volume;
        v.Pitch = pitch;
        v.Loop = loop;
        v.Paused = false;
        v.Alive = true;
        v.Generation = v.Generation % 0x7FFF + 1; // 1..32767, so that ids stay positive and 0 means none
        return (v.Generation << 16) | slot;
    }

    /// <summary>The voice behind an id, or a null ref when the id is stale.</summary>
    public ref Voice Get(int id, out bool found)
    {
        int slot = id & 0xFFFF;
        if (id > 0 && slot < _used)
        {
            ref var v = ref _voices[slot];
            if (v.Alive && v.Generation == (id >> 16)) { found = true; return ref v; }
        }
        found = false;
        return ref _dummy;
    }

    Voice _dummy;

    public bool Stop(int id)
    {
        ref var v = ref Get(id, out bool found);
        if (!found) return false;
        Release(id & 0xFFFF);
        return true;
    }

    void Release(int slot)
    {
        ref var v = ref _voices[slot];
        v.Alive = false;
        v.Clip = null;
        _free.Push(slot);
    }

    public delegate void VoiceVisitor(int id, ref Voice voice);

    /// <summary>Visits every live voice.</summary>
    public void ForEach(VoiceVisitor visit)
    {
        for (int i = 0; i < _used; i++)
        {
            ref var v = ref _voices[i];
            if (v.Alive) visit((v.Generation << 16) | i, ref v);
        }
    }

    /// <summary>Advances every unpaused voice; non-looping voices that run out end, looping ones wrap.</summary>
    /// <param name="ended">Told each voice id that ran out this call (before its slot is reused).</param>
    public void Advance(float seconds, bool allPaused, Action<int>? ended = null)
    {
        if (allPaused || seconds <= 0f) return;
        for (int i = 0; i < _used; i++)
        {
            ref var v = ref _voices[i];
            if (!v.Alive || v.Paused) continue;
            float length = v.Clip!.Length;
            v.Time += seconds * v.Pitch;
            if (v.Time < length) continue;
            if (v.Loop && length > 0f) { v.Time %= length; continue; }
            int id = (v.Generation << 16) | i;
            ended?.Invoke(id);
            Release(i);
        }
    }
}
