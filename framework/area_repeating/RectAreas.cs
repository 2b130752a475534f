/*
 * Tells registered repeaters how a camera's visible rectangle changed from one frame to the next.
 * Start runs Initialize, which hands every repeater its current rectangle and then stores the
 * camera's position, aspect and view height. Each LateUpdate rebuilds the previous rectangle from
 * that stored state, pairs it with the live one, passes both to the repeater, and stores the
 * camera again for the next frame.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Norv.Framework.ComponentAssetLinking;

namespace Norv.Framework.AreaRepeating2D;

/// <summary>The link asset through which repeaters find their area.</summary>
public class RectArea2DAssetLink : AssetLink<IRectArea2D> { }

/// <summary>
/// An area published through <see cref="m_AssetLink"/>. Before its first frame it sets up its repeaters; every
/// frame after the others have moved it tells each how its rectangle moved. A repeater that joins after the set-up
/// is set up as it joins.
/// </summary>
public abstract class BaseRectArea2D : ComponentLink<IRectArea2D>, IRectArea2D
{
    [EditorSet] protected RectArea2DAssetLink? m_AssetLink;
    /// <summary>
    /// Stays null until the first repeater is added, so every reader has to handle null.
    /// </summary>
    protected List<IRepeater2D>? m_Repeaters;

    /// <summary>
    /// Once true, AddRepeater sets up newcomers itself, because the pass in Initialize has already
    /// begun.
    /// </summary>
    bool m_IsInitialized;

    public RectArea2DAssetLink? AssetLink { get => m_AssetLink; set => m_AssetLink = value; }
    public override IRectArea2D? LinkedObject => this;
    protected override AssetLink<IRectArea2D>? LinkedAsset => m_AssetLink;
    public int RepeaterCount => m_Repeaters?.Count ?? 0;

    public virtual void AddRepeater(IRepeater2D repeater)
    {
        m_Repeaters ??= new List<IRepeater2D>();
        // A repeater listed twice would get UpdateTransform twice a frame and move double.
        if (m_Repeaters.Contains(repeater)) return;
        m_Repeaters.Add(repeater);
        if (m_IsInitialized) repeater.Initialize(GetRect(repeater));
    }

    public virtual void RemoveRepeater(IRepeater2D repeater) => m_Repeaters?.Remove(repeater);

    public virtual void Initialize()
    {
        m_IsInitialized = true;
        if (m_Repeaters != null)
            for (int i = 0; i < m_Repeaters.Count; i++) m_Repeaters[i].Initialize(GetRect(m_Repeaters[i]));
    }

    public abstract Rect GetRect(IRepeater2D repeater);
    public abstract void GetUpdateRects(IRepeater2D repeater, out Rect previousRect, out Rect currentRect, out float distanceScaleChange);
}

/// <summary>The visible rectangle of a camera that looks along +Z without roll, at the depth of each repeater.</summary>
public class CameraRectArea2D : BaseRectArea2D
{
    /// <summary>The distance at which the view's size is measured from frame to frame.</summary>
    public const float FOVDistance = 10f;

    [EditorSet] protected Camera? m_Camera;
    protected Vector3 m_PrevCameraPosition;
    protected float m_PrevCameraAspect;
    protected float m_PrevCameraSize;

    public Camera? Camera { get => m_Camera; set => m_Camera = value; }

    /// <summary>
    /// Without an assigned camera, one on the same object is looked up at each access; having
    /// neither throws.
    /// </summary>
    Camera View => m_Camera ? m_Camera! : GetComponent<Camera>() ?? throw new InvalidOperationException($"CameraRectArea2D on {SceneObject.Path} has no m_Camera.");

    /// <summary>
    /// World height of the view at FOVDistance. Only the ratio of two such heights is used, so the
    /// chosen distance cancels out.
    /// </summary>
    float FovSize()
    {
        var view = View;
        return view.ViewportToWorldPoint(new Vector3(1f, 1f, FOVDistance)).Y - view.ViewportToWorldPoint(new Vector3(0f, 0f, FOVDistance)).Y;
    }

    /// <summary>
    /// A full height in both modes; OrthographicSize is half of it, hence the doubling.
    /// </summary>
    float Size => View.Orthographic ? View.OrthographicSize * 2f : FovSize();

    public override Rect GetRect(IRepeater2D repeater)
    {
        var view = View;
        float distance = repeater.CurrentPositionZ - view.Transform.Position.Z;
        var min = view.ViewportToWorldPoint(new Vector3(0f, 0f, distance));
        var max = view.ViewportToWorldPoint(new Vector3(1f, 1f, distance));
        return Rect.FromMinMax(new Vector2(min.X, min.Y), new Vector2(max.X, max.Y));
    }

    protected override void Start() => Initialize();

    public override void Initialize()
    {
        base.Initialize();
        // Gives the first LateUpdate a starting state to compare with.
        Remember();
    }

    void Remember()
    {
        var view = View;
        m_PrevCameraPosition = view.Transform.Position;
        m_PrevCameraAspect = view.Aspect;
        m_PrevCameraSize = Size;
    }

    protected override void LateUpdate()
    {
        if (m_Repeaters != null)
            for (int i = 0; i < m_Repeaters.Count; i++)
            {
                var repeater = m_Repeaters[i];
                GetUpdateRects(repeater, out var previous, out var current, out float scale);
                repeater.UpdateTransform(previous, current, scale);
            }
        // Must follow the loop: stored earlier, the previous state would equal the current one and
        // repeaters would see no movement.
        Remember();
    }

    public override void GetUpdateRects(IRepeater2D repeater, out Rect previousRect, out Rect currentRect, out float distanceScaleChange)
    {
        var view = View;
        currentRect = GetRect(repeater);
        float height;
        if (view.Orthographic)
        {
            // Orthographic views show the same height at any depth, so distance changes nothing.
            distanceScaleChange = 1f;
            height = m_PrevCameraSize;
        }
        else
        {
            float previousDistance = repeater.PreviousPositionZ - m_PrevCameraPosition.Z;
            float currentDistance = repeater.CurrentPositionZ - view.Transform.Position.Z;
            distanceScaleChange = currentDistance / previousDistance;
            // Perspective height grows in proportion to distance, so the current height is scaled
            // back to the old distance, then to the old field of view. With an unchanged field of
            // view, height 20 at distance 20 and a previous distance of 10 give height 10 and a
            // scale change of 2.
            height = m_PrevCameraSize / FovSize() * currentRect.Height * previousDistance / currentDistance;
        }
        float width = height * m_PrevCameraAspect;
        // Rect takes its minimum corner, so half the size is subtracted to centre it on the old
        // camera position.
        previousRect = new Rect(m_PrevCameraPosition.X - width * 0.5f, m_PrevCameraPosition.Y - height * 0.5f, width, height);
    }
}
