using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Norv.Framework.AreaRepeating2D;

/// <summary>A tile whose size is set by hand and whose position is its object's.</summary>
public class ObjectTile2D : Behaviour, ITile2D
{
    [EditorSet] protected float m_HorizontalLength = 1f;
    [EditorSet] protected float m_VerticalLength = 1f;

    public SceneObject OwnedSceneObject => SceneObject;
    public Vector3 Position { get => Transform.Position; set => Transform.Position = value; }
    public float Width { get => m_HorizontalLength; set => m_HorizontalLength = value; }
    public float Height { get => m_VerticalLength; set => m_VerticalLength = value; }
}

/// <summary>A tile measured by its renderer's bounds; its position is the bounds' centre.</summary>
public class RendererTile2D : Behaviour, ITile2D
{
    protected Renderer? m_Renderer;

    protected override void Awake() => m_Renderer = GetComponent<Renderer>();

    Renderer View => m_Renderer ??= GetComponent<Renderer>() ?? throw new InvalidOperationException($"RendererTile2D on {SceneObject.Path} needs a renderer.");

    public SceneObject OwnedSceneObject => SceneObject;

    public Vector3 Position
    {
        get => View.Bounds.Center;
        set => Transform.Position += value - View.Bounds.Center;
    }

    public float Width => View.Bounds.Size.X;
    public float Height => View.Bounds.Size.Y;
}
