namespace Engine.Rendering;

/// <summary>
/// Draws a sprite in the 3D world, flat in its object's XY plane, facing a camera that looks along +Z; both sides
/// show. Drawn unlit and blended by alpha, after the opaque objects, in <see cref="SortingOrder"/>.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    [EditorSet] Sprite? m_Sprite;
    [EditorSet] Color m_Color = Color.White;
    [EditorSet] bool m_FlipX;
    [EditorSet] bool m_FlipY;
    [EditorSet] int m_SortingOrder;

    public SpriteRenderer() { CastShadows = false; }

    public Sprite? Sprite { get => m_Sprite; set => m_Sprite = value; }
    public Color Color { get => m_Color; set => m_Color = value; }
    public bool FlipX { get => m_FlipX; set => m_FlipX = value; }
    public bool FlipY { get => m_FlipY; set => m_FlipY = value; }
    public int SortingOrder { get => m_SortingOrder; set => m_SortingOrder = value; }

    public override Bounds Bounds
    {
        get
        {
            if (m_Sprite == null) return new Bounds(Transform.Position, System.Numerics.Vector3.Zero);
            var local = m_Sprite.Bounds;
            if (m_FlipX) local.Center = local.Center with { X = -local.Center.X };
            if (m_FlipY) local.Center = local.Center with { Y = -local.Center.Y };
            return local.Transformed(Transform.LocalToWorld);
        }
    }
}
