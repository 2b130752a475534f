namespace Engine.Audio;

/// <summary>One start or stop of a voice, as the audio system's recorder saw it.</summary>
public readonly record struct PlayedSound(PlayedSound.Kind What, string Clip, AudioSource Source, float Volume, float Pitch, bool OneShot, int Frame)
{
    public enum Kind { Start, Stop }
}

/// <summary>A test hook: set it as <see cref="AudioSystem.Recorder"/> to see what played, on which source and when.</summary>
public sealed class AudioPlayLog
{
    readonly List<PlayedSound> _entries = new();

    public IReadOnlyList<PlayedSound> Entries => _entries;

    public IEnumerable<PlayedSound> Starts => _entries.Where(e => e.What == PlayedSound.Kind.Start);

    public void Add(in PlayedSound entry) => _entries.Add(entry);
    public void Clear() => _entries.Clear();
}
