/*
 * Start draws one material and assigns it to every live renderer in the list; a later
 * ChangeMaterial call draws again.
 */
using Engine;
using Engine.Rendering;

/// <summary>Gives all its renderers the same material, picked at random from a list.</summary>
public class ChangeShader : Behaviour
{
    [EditorSet] public List<Renderer> m_TargetRenderer = new();
    [EditorSet] public List<Material> m_TargetMaterials = new();

    protected override void Start() => ChangeMaterial();

    public void ChangeMaterial()
    {
        if (m_TargetMaterials.Count == 0) return;
        int pick = Engine.Runtime.CurrentChance.Next(0, 1000);
        // The remainder keeps the index in range: 7 with three materials gives 1.
        var material = m_TargetMaterials[pick % m_TargetMaterials.Count];
        foreach (var renderer in m_TargetRenderer)
            if (!EngineObject.IsNone(renderer)) renderer.SharedMaterial = material;
    }
}
