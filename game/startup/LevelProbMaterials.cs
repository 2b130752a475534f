/*
 * Awake turns the theme into one material and hands it to the renderers found under the holder at
 * that moment; nothing here applies it again, so changing the theme later has no effect.
 */
using Engine;
using Engine.Rendering;

/// <summary>Colours a level's props in one theme: every active renderer under the prop holder takes the theme's material.</summary>
public class LevelProbMaterials : Behaviour
{
    public enum LevelTheme
    {
        None = 0,
        Gray = 1,
        Green = 2,
        Pink = 3,
        Yellow = 4,
    }

    [EditorSet] public Material? m_GrayProbMaterial;
    [EditorSet] public Material? m_GreenProbMaterial;
    [EditorSet] public Material? m_PinkProbMaterial;
    [EditorSet] public Material? m_YellowProbMaterial;
    [EditorSet] public LevelTheme m_LevelTheme;
    [EditorSet] public Transform? m_ProbHolder;

    protected override void Awake()
    {
        var material = m_LevelTheme switch
        {
            LevelTheme.Gray => m_GrayProbMaterial,
            LevelTheme.Green => m_GreenProbMaterial,
            LevelTheme.Pink => m_PinkProbMaterial,
            LevelTheme.Yellow => m_YellowProbMaterial,
            _ => null,
        };
        // None or a missing holder leaves the props with their own materials.
        if (m_LevelTheme == LevelTheme.None || EngineObject.IsNone(m_ProbHolder)) return;
        // Inactive objects are skipped, so a prop activated later keeps its own material.
        foreach (var renderer in m_ProbHolder!.SceneObject.GetComponentsInChildren<Renderer>(false))
            renderer.SharedMaterial = material;
    }
}
