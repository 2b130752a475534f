namespace Engine.Rendering;

/// <summary>How a material is shaded.</summary>
public enum ShaderKind
{
    /// <summary>Flat-shaded by the directional light and the ambient light, fogged, shadowed.</summary>
    Lit,
    /// <summary>Its colour as it is, fogged.</summary>
    Unlit,
    /// <summary>Lit, blended by alpha, drawn after the opaque objects without writing depth.</summary>
    Transparent,
}

/// <summary>A named colour of a material, as stored in content.</summary>
[Serializable]
public struct MaterialColor
{
    public string Name;
    public Color Value;

    public MaterialColor(string name, Color value) { Name = name; Value = value; }
}

/// <summary>
/// A material: a shader kind, named colour properties ("_BaseColor" is the main colour) and a texture. Renderers
/// share materials; <see cref="Renderer.Materials"/> hands out per-renderer copies for recolouring one object.
/// </summary>
public sealed class Material : Asset
{
    public const string BaseColorName = "_BaseColor";

    [EditorSet] ShaderKind m_Shader;
    [EditorSet] List<MaterialColor> m_Colors = new();
    [EditorSet] Texture2D? m_MainTexture;
    [EditorSet] int m_RenderQueue;

    public Material() { }

    public Material(ShaderKind shader, Color baseColor, string name = "Material")
    {
        Name = name;
        m_Shader = shader;
        m_Colors.Add(new MaterialColor(BaseColorName, baseColor));
    }

    /// <summary>A copy with its own colours; the texture stays shared.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Name = source.Name;
        m_Shader = source.m_Shader;
        m_Colors = new List<MaterialColor>(source.m_Colors);
        m_MainTexture = source.m_MainTexture;
        m_RenderQueue = source.m_RenderQueue;
    }

    public ShaderKind Shader { get => m_Shader; set => m_Shader = value; }
    public Texture2D? MainTexture { get => m_MainTexture; set => m_MainTexture = value; }
    /// <summary>Draw order among materials of one kind: lower first.</summary>
    public int RenderQueue { get => m_RenderQueue; set => m_RenderQueue = value; }

    /// <summary>The main colour ("_BaseColor"); white when the material has none.</summary>
    public Color Color
    {
        get => TryGetColor(BaseColorName, out var c) ? c : Color.White;
        set => SetColor(BaseColorName, value);
    }

    public bool HasColor(string name) => IndexOf(name) >= 0;

    public bool TryGetColor(string name, out Color color)
    {
        int i = IndexOf(name);
        color = i >= 0 ? m_Colors[i].Value : default;
        return i >= 0;
    }

    /// <summary>The colour property <paramref name="name"/>; asking for one the material lacks is an error.</summary>
    public Color GetColor(string name)
    {
        int i = IndexOf(name);
        if (i < 0) throw new KeyNotFoundException($"Material '{Name}' has no colour property '{name}'.");
        return m_Colors[i].Value;
    }

    /// <summary>Sets (or adds) the colour property <paramref name="name"/>.</summary>
    public void SetColor(string name, Color value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        int i = IndexOf(name);
        if (i >= 0) m_Colors[i] = new MaterialColor(name, value);
        else m_Colors.Add(new MaterialColor(name, value));
    }

    public IReadOnlyList<MaterialColor> Colors => m_Colors;

    int IndexOf(string name)
    {
        for (int i = 0; i < m_Colors.Count; i++) if (m_Colors[i].Name == name) return i;
        return -1;
    }
}
