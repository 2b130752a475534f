using Engine;
using Engine.Rendering;

/// <summary>Greys a dead body out: every active renderer below the root, except trails, gets recoloured copies of its materials.</summary>
public static class DeathColouring
{
    /// <summary>Multiplies saturation by <paramref name="saturation"/> and value by <paramref name="value"/> of every "_BaseColor".</summary>
    public static void Apply(SceneObject root, float saturation, float value)
    {
        var renderers = new List<Renderer>();
        root.GetComponentsInChildren(renderers);
        foreach (var renderer in renderers)
        {
            if (renderer is TrailRenderer || !renderer.Enabled) continue;
            // Copies, so other users of the shared materials keep their colours.
            var materials = renderer.Materials;
            foreach (var material in materials)
            {
                if (material == null) continue;
                try
                {
                    if (!material.TryGetColor(Material.BaseColorName, out var colour)) continue;
                    colour.ToHsv(out float h, out float s, out float v);
                    material.SetColor(Material.BaseColorName, Color.FromHsv(h, s * saturation, v * value, 1f));
                }
                catch (Exception e) when (e is ArgumentException or InvalidOperationException or KeyNotFoundException)
                {
                    Log.WarningWith(renderer, "[DeathColouring] Apply: material '{0}' on '{1}' keeps its colour: {2}", material.Name, renderer.SceneObject.Path, e.Message);
                }
            }
            renderer.Materials = materials;
        }
    }
}
