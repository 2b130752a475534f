using System.Numerics;

namespace Engine.UI;

/// <summary>
/// An outline under the graphic beside it: the graphic drawn again in <see cref="EffectColor"/>, shifted by
/// <see cref="EffectDistance"/> (canvas units) in the four diagonal directions.
/// </summary>
public sealed class Outline : Behaviour
{
    [EditorSet] Color m_EffectColor = new(0f, 0f, 0f, 0.5f);
    [EditorSet] Vector2 m_EffectDistance = new(1f, -1f);

    public Color EffectColor { get => m_EffectColor; set => m_EffectColor = value; }
    public Vector2 EffectDistance { get => m_EffectDistance; set => m_EffectDistance = value; }

    protected internal override void OnEnable()
    {
        var g = SceneObject.GetComponent<Graphic>();
        if (g != null) g.Outline = this;
    }

    protected internal override void OnDisable()
    {
        var g = SceneObject.GetComponent<Graphic>();
        if (g != null && g.Outline == this) g.Outline = null;
    }
}
