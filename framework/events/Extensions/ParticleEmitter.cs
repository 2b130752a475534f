/*
 * Each action walks the same editor-set list in order and passes the call on to the engine's
 * particle systems. No playing state is kept here, and the flags are read when an action runs, so
 * changing one affects later calls only.
 */
using Engine;
using Engine.Rendering;

namespace Norv.Framework.GenericEventSystem.Extensions;

/// <summary>Plays, pauses and stops a list of particle systems from events; empty entries are skipped.</summary>
public class ParticleEmitter : EventableBehaviour
{
    [EditorSet] protected List<ParticleSystem?> m_Particles = new();
    [EditorSet] protected bool m_AffectChildrenParticles = true;
    [EditorSet] protected bool m_ClearParticlesOnStop;

    /// <summary>
    /// Hands out the live list, not a copy; adding or removing entries while an action is looping
    /// over it makes that foreach throw.
    /// </summary>
    public List<ParticleSystem?> Particles => m_Particles;
    public bool AffectChildrenParticles { get => m_AffectChildrenParticles; set => m_AffectChildrenParticles = value; }
    public bool ClearParticlesOnStop { get => m_ClearParticlesOnStop; set => m_ClearParticlesOnStop = value; }

    public void Play()
    {
        foreach (var particles in m_Particles)
            if (particles) particles!.Play(m_AffectChildrenParticles);
    }

    public void Pause()
    {
        foreach (var particles in m_Particles)
            if (particles) particles!.Pause(m_AffectChildrenParticles);
    }

    public void Stop()
    {
        foreach (var particles in m_Particles)
            if (particles) particles!.Stop(m_AffectChildrenParticles, m_ClearParticlesOnStop);
    }

    /// <summary>0 Play, 1 Pause, 2 Stop.</summary>
    public override void AddActions(ActionList list)
    {
        // Stored picks refer to actions by position, so reordering these lines would redirect
        // them.
        list.Add(Play);
        list.Add(Pause);
        list.Add(Stop);
    }
}
