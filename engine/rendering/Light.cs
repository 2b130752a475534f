namespace Engine.Rendering;

public enum LightType { Directional }

public enum LightShadows { None, Hard, Soft }

/// <summary>A light; directional lights shine along their object's +Z.</summary>
public sealed class Light : Behaviour
{
    [EditorSet] LightType m_Type = LightType.Directional;
    [EditorSet] Color m_Color = new(1f, 0.96f, 0.9f);
    [EditorSet] float m_Intensity = 1f;
    [EditorSet] LightShadows m_Shadows = LightShadows.Soft;
    [EditorSet] float m_ShadowStrength = 0.75f;

    internal int Slot = -1;

    public LightType Type { get => m_Type; set => m_Type = value; }
    public Color Color { get => m_Color; set => m_Color = value; }
    public float Intensity { get => m_Intensity; set => m_Intensity = value; }
    public LightShadows Shadows { get => m_Shadows; set => m_Shadows = value; }
    /// <summary>How dark shadows are: 0 none, 1 only ambient light left.</summary>
    public float ShadowStrength { get => m_ShadowStrength; set => m_ShadowStrength = Math.Clamp(value, 0f, 1f); }

    /// <summary>The direction the light travels in world space.</summary>
    public System.Numerics.Vector3 Direction => Transform.Forward;

    protected internal override void OnEnable() => RenderWorld.Current.Lights.Add(this);
    protected internal override void OnDisable() => RenderWorld.CurrentOrNull?.Lights.Remove(this);
}
