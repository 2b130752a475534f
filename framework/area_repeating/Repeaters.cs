using System.Numerics;
using Engine;
using Engine.UI;
using Norv.Framework.ComponentAssetLinking;

namespace Norv.Framework.AreaRepeating2D;

/// <summary>How repeaters join and leave the area their link names.</summary>
static class Registration
{
    public static IRectArea2D? AreaOf(EngineObject? link) => link is IObjectLink<IRectArea2D> l && link ? l.LinkedObject : null;

    // At start a named area counts as joined even while its link is still empty; on enable only a live area does.
    public static void JoinAtStart(IRepeater2D repeater, EngineObject? link, ref bool added)
    {
        if (added || !link) return;
        AreaOf(link)?.AddRepeater(repeater);
        added = true;
    }

    public static void JoinOnEnable(IRepeater2D repeater, EngineObject? link, ref bool added)
    {
        if (added || AreaOf(link) is not { } area) return;
        area.AddRepeater(repeater);
        added = true;
    }

    public static void Leave(IRepeater2D repeater, EngineObject? link, ref bool added)
    {
        added = false;
        AreaOf(link)?.RemoveRepeater(repeater);
    }
}

/// <summary>Scenery so far away that it keeps its place in the view, like the moon.</summary>
public class InfiniteDistanceObject2D : Behaviour, IRepeater2D
{
    /// <summary>An <see cref="IObjectLink{T}"/> of <see cref="IRectArea2D"/>.</summary>
    [EditorSet] protected EngineObject? m_RectArea;
    protected Vector3 m_PreviousPosition;
    protected bool m_IsAddedToRect;

    public EngineObject? RectArea { get => m_RectArea; set => m_RectArea = value; }
    public bool IsAddedToRect => m_IsAddedToRect;

    public float CurrentPositionZ => Transform.Position.Z;
    public float PreviousPositionZ => m_PreviousPosition.Z;

    protected override void Start() => Registration.JoinAtStart(this, m_RectArea, ref m_IsAddedToRect);
    protected override void OnEnable() => Registration.JoinOnEnable(this, m_RectArea, ref m_IsAddedToRect);
    protected override void OnDisable() => Registration.Leave(this, m_RectArea, ref m_IsAddedToRect);

    public void Initialize(Rect currentRect) => m_PreviousPosition = Transform.Position;

    public void UpdateTransform(Rect previousRect, Rect currentRect, float distanceScaleChange)
    {
        var offset = (new Vector2(m_PreviousPosition.X, m_PreviousPosition.Y) - previousRect.Center) * distanceScaleChange;
        var centre = currentRect.Center + offset;
        Transform.Position = new Vector3(centre.X, centre.Y, Transform.Position.Z);
        if (distanceScaleChange != 1f) Transform.LocalScale *= distanceScaleChange;
        m_PreviousPosition = Transform.Position;
    }
}

/// <summary>
/// A horizontal row of copies of one tile that always covers the view: tiles that fall off one end move to the
/// other, and a copy is added on a side that still shows a gap (at most one per side per frame). Tiles are never
/// destroyed. With <see cref="m_IsInfiniteDistant"/> the row also keeps its place in the view.
/// </summary>
public class TileRepeater2D : Behaviour, IRepeater2D
{
    /// <summary>An <see cref="ITile2D"/>: the tile repeated, and the row's first member.</summary>
    [EditorSet] protected Component? m_FirstTile;
    [EditorSet] protected bool m_IsInfiniteDistant;
    [EditorSet] protected Transform? m_TilesParent;
    /// <summary>An <see cref="IObjectLink{T}"/> of <see cref="IRectArea2D"/>.</summary>
    [EditorSet] protected EngineObject? m_RectArea;
    // Kept for the editor; the row always repeats horizontally and never vertically.
    [EditorSet] protected bool m_HorizontalRepeat = true;
    [EditorSet] protected bool m_VerticalRepeat = true;
    protected LinkedList<ITile2D> m_Tiles = new();
    protected bool m_IsAddedToRect;

    public Component? FirstTile { get => m_FirstTile; set => m_FirstTile = value; }
    public bool IsInfiniteDistant { get => m_IsInfiniteDistant; set => m_IsInfiniteDistant = value; }
    public Transform? TilesParent { get => m_TilesParent; set => m_TilesParent = value; }
    public EngineObject? RectArea { get => m_RectArea; set => m_RectArea = value; }
    public LinkedList<ITile2D> Tiles => m_Tiles;

    ITile2D? First => m_FirstTile ? m_FirstTile as ITile2D : null;

    public float CurrentPositionZ => First?.Position.Z ?? 0f;
    public float PreviousPositionZ => CurrentPositionZ;

    protected override void Start() => Registration.JoinAtStart(this, m_RectArea, ref m_IsAddedToRect);
    protected override void OnEnable() => Registration.JoinOnEnable(this, m_RectArea, ref m_IsAddedToRect);
    protected override void OnDisable() => Registration.Leave(this, m_RectArea, ref m_IsAddedToRect);

    public void Initialize(Rect currentRect)
    {
        if (First is not { } first) return;
        m_Tiles.Clear();
        m_Tiles.AddLast(first);
        first.OwnedSceneObject.Transform.SetParent(m_TilesParent, worldPositionStays: true);
        FitRight(currentRect);
        FitLeft(currentRect);
    }

    public void UpdateTransform(Rect previousRect, Rect currentRect, float distanceScaleChange)
    {
        if (First is null || m_Tiles.Count == 0) return;
        if (m_IsInfiniteDistant && (distanceScaleChange != 1f || Vector2.DistanceSquared(previousRect.Center, currentRect.Center) >= 1e-10f))
        {
            var head = m_Tiles.First!.Value.Position;
            var offset = new Vector2(head.X, head.Y) - previousRect.Center;
            if (distanceScaleChange != 1f)
            {
                foreach (var tile in m_Tiles) tile.OwnedSceneObject.Transform.LocalScale *= distanceScaleChange;
                offset *= distanceScaleChange;
            }
            var at = currentRect.Center + offset;
            LayOut(at.X, at.Y);
        }
        FitRight(currentRect);
        FitLeft(currentRect);
    }

    // The first tile at (x, y), each next one a first-tile width further right.
    void LayOut(float x, float y)
    {
        float z = m_Tiles.First!.Value.Position.Z;
        float width = m_Tiles.First.Value.Width;
        int i = 0;
        foreach (var tile in m_Tiles) tile.Position = new Vector3(x + width * i++, y, z);
    }

    void Append(ITile2D tile)
    {
        var last = m_Tiles.Last!.Value;
        tile.Position = new Vector3(last.Position.X + last.Width, last.Position.Y, last.Position.Z);
        m_Tiles.AddLast(tile);
    }

    void Prepend(ITile2D tile)
    {
        var first = m_Tiles.First!.Value;
        tile.Position = new Vector3(first.Position.X - first.Width, first.Position.Y, first.Position.Z);
        m_Tiles.AddFirst(tile);
    }

    ITile2D MakeCopy() => (ITile2D)SceneObject.Instantiate(m_FirstTile!, m_TilesParent);

    static float RightEdge(ITile2D tile) => tile.Position.X + tile.Width * 0.5f;
    static float LeftEdge(ITile2D tile) => tile.Position.X - tile.Width * 0.5f;

    void FitRight(Rect rect)
    {
        float rectLeft = rect.X, rectRight = rect.X + rect.Width;
        var last = m_Tiles.Last!.Value;
        float w = last.Width, h = w * 0.5f;
        if (rectLeft > last.Position.X + h)
        {
            var head = m_Tiles.First!.Value.Position;
            float shift = w * MathF.Ceiling((rectLeft - (head.X + h)) / w);
            LayOut(head.X + shift, head.Y);
        }
        if (RightEdge(m_Tiles.Last!.Value) >= rectRight) return;
        while (m_Tiles.Count > 1 && RightEdge(m_Tiles.First!.Value) < rectLeft && RightEdge(m_Tiles.Last!.Value) < rectRight)
        {
            var moved = m_Tiles.First.Value;
            m_Tiles.RemoveFirst();
            Append(moved);
        }
        if (RightEdge(m_Tiles.Last!.Value) < rectRight) Append(MakeCopy());
    }

    void FitLeft(Rect rect)
    {
        float rectLeft = rect.X, rectRight = rect.X + rect.Width;
        var first = m_Tiles.First!.Value;
        float w = first.Width;
        float rowLeft = LeftEdge(first);
        if (rectRight < rowLeft)
        {
            float shift = w * MathF.Ceiling((rowLeft - rectLeft) / w);
            LayOut(first.Position.X - shift, first.Position.Y);
            FitRight(rect);
            return;
        }
        if (rowLeft <= rectLeft) return;
        while (m_Tiles.Count > 1 && LeftEdge(m_Tiles.Last!.Value) > rectRight && LeftEdge(m_Tiles.First!.Value) > rectLeft)
        {
            var moved = m_Tiles.Last.Value;
            m_Tiles.RemoveLast();
            Prepend(moved);
        }
        if (LeftEdge(m_Tiles.First!.Value) > rectLeft) Prepend(MakeCopy());
    }
}
