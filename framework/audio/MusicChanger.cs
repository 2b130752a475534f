using Engine;
using Engine.Audio;
using Norv.Framework.GenericEventSystem;

namespace Norv.Framework.Audio;

/// <summary>Switches the persistent music player to this scene's music; the same music already playing runs on.</summary>
public class MusicChanger : EventableBehaviour
{
    [EditorSet] protected AudioClip? m_Music;
    [EditorSet] protected float m_Volume = 1f;

    public AudioClip? Music { get => m_Music; set => m_Music = value; }
    public float Volume { get => m_Volume; set => m_Volume = value; }

    public void ChangeMusic()
    {
        if (!PersistentMusic.IsAlive || !m_Music) return;
        var player = PersistentMusic.Instance.MusicPlayer;
        if (!player || ReferenceEquals(player!.Clip, m_Music)) return;
        player.Stop();
        player.Clip = m_Music;
        player.Volume = m_Volume;
        player.Play();
    }

    /// <summary>0 ChangeMusic.</summary>
    public override void AddActions(ActionList list) => list.Add(ChangeMusic);
}
