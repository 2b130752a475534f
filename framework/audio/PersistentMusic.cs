using Engine;
using Engine.Audio;
using Norv.Framework.Singletons;

namespace Norv.Framework.Audio;

/// <summary>The one music player, which lives across scenes; its object carries the audio source that plays.</summary>
public class PersistentMusic : ComponentSingleton<PersistentMusic>
{
    protected AudioSource? m_MusicPlayer;

    public AudioSource? MusicPlayer => m_MusicPlayer;

    protected override void AwakeInitialize()
    {
        m_MusicPlayer = GetComponent<AudioSource>();
        if (!m_MusicPlayer) Log.ErrorWith(this, "PersistentMusic on {0} needs an AudioSource on the same object to play music.", SceneObject.Path);
    }
}
