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

    protected override void Start()
    {
        RenderSettings.Fog = true;
        RenderSettings.FogMode = m_FogMode;
        RenderSettings.FogColor = m_FogColor;
        RenderSettings.FogStartDistance = m_StartDistance;
        RenderSettings.FogEndDistance = m_EndDistance;
    }
}
