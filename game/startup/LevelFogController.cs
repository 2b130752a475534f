using Engine;
using Engine.Rendering;

namespace Norv.Lopsen;

/// <summary>Switches the scene's fog on with the level's mode, colour and distances.</summary>
public class LevelFogController : Behaviour
{
    [EditorSet] public FogMode m_FogMode = FogMode.Linear;
    [EditorSet] public Color m_FogColor = Color.White;
    [EditorSet] public float m_StartDistance;
    [EditorSet] public float m_EndDistance;
    /// <summary>Set by every level, so a night level's dark ambient does not carry over into the next.</summary>
    [EditorSet] public Color m_AmbientLight = new(0.42f, 0.45f, 0.52f);

    protected override void Start()
    {
        RenderSettings.Fog = true;
        RenderSettings.FogMode = m_FogMode;
        RenderSettings.FogColor = m_FogColor;
        RenderSettings.FogStartDistance = m_StartDistance;
        RenderSettings.FogEndDistance = m_EndDistance;
        RenderSettings.AmbientLight = m_AmbientLight;
    }
}
