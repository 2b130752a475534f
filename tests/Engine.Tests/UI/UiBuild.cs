/*
 * Builds canvases, boxes, images and buttons for the UI tests, each step adding to the one before:
 * ButtonAt uses ImageAt, which uses Box.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>Small builders for UI trees in tests.</summary>
static class UiBuild
{
    public static Canvas Canvas(string name = "canvas", int sortOrder = 0)
    {
        var c = new SceneObject(name).AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        return c;
    }

    public static RectTransform Box(string name, Component parent, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var o = new SceneObject(name);
        // Parented before the rectangle is placed, so Place is relative to this parent.
        o.Transform.SetParent(parent.Transform, worldPositionStays: false);
        var r = o.AddComponent<RectTransform>();
        r.Place(anchor, pivot, position, size);
        return r;
    }

    /// <summary>A box centred at a point of a 1280 × 720 canvas at scale 1, with an image that takes the pointer.</summary>
    public static Image ImageAt(string name, Component parent, Vector2 centre, Vector2 size)
    {
        // Anchored at the parent's bottom-left and held by its middle, so the position is the
        // centre. It equals a canvas point only if the parent's bottom-left corner is the
        // canvas's.
        var r = Box(name, parent, Vector2.Zero, new Vector2(0.5f), centre, size);
        return r.SceneObject.AddComponent<Image>();
    }

    public static Button ButtonAt(string name, Component parent, Vector2 centre, Vector2 size, List<string>? clicks = null)
    {
        var image = ImageAt(name, parent, centre, size);
        var b = image.SceneObject.AddComponent<Button>();
        if (clicks != null) b.OnClick.AddListener(() => clicks.Add(name));
        return b;
    }

    /// <summary>
    /// Shoelace formula: the modulo closes the outline, and the absolute value makes the winding
    /// direction irrelevant. A unit square sums to 2 and gives 1; no points give 0.
    /// </summary>
    public static float PolygonArea(ReadOnlySpan<Vector2> p)
    {
        float a = 0f;
        for (int i = 0; i < p.Length; i++)
        {
            var u = p[i];
            var v = p[(i + 1) % p.Length];
            a += u.X * v.Y - v.X * u.Y;
        }
        return MathF.Abs(a) * 0.5f;
    }
}
