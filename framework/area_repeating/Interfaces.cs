using System.Numerics;
using Engine;
using Engine.UI;

namespace Norv.Framework.AreaRepeating2D;

/// <summary>A rectangle of the world (a camera's view) that tells its repeaters how it moved and zoomed.</summary>
public interface IRectArea2D
{
    void Initialize();
    Rect GetRect(IRepeater2D repeater);
    void AddRepeater(IRepeater2D repeater);
    void RemoveRepeater(IRepeater2D repeater);
}

/// <summary>2D scenery that keeps up with an area.</summary>
public interface IRepeater2D
{
    float CurrentPositionZ { get; }
    float PreviousPositionZ { get; }
    void Initialize(Rect currentRect);
    void UpdateTransform(Rect previousRect, Rect currentRect, float distanceScaleChange);
}

/// <summary>One tile of a repeated row.</summary>
public interface ITile2D
{
    SceneObject OwnedSceneObject { get; }
    Vector3 Position { get; set; }
    float Width { get; }
    float Height { get; }
}
