/*
 * Builds plain rectangles and outlined text labels from code, Label starting from Box, and moves
 * such a rectangle over a screen point.
 */
using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>Small UI pieces that the feedback components build under their own rectangle.</summary>
static class UiPieces
{
    public static RectTransform Box(string name, Transform parent)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent, false);
        var rect = o.AddComponent<RectTransform>();
        rect.Place(Vector2.Zero, new Vector2(0.5f), Vector2.Zero, new Vector2(100f, 40f));
        return rect;
    }

    public static Text Label(string name, Transform parent, float size, Color colour)
    {
        var rect = Box(name, parent);
        var text = rect.SceneObject.AddComponent<Text>();
        text.FontSize = size;
        text.Bold = true;
        // A text wider than the 100 units Box gives stays on one line.
        text.Wrap = false;
        text.RichText = false;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Color = colour;
        // The label takes no pointer hits, so it can't block controls beneath it.
        text.RaycastTarget = false;
        var outline = rect.SceneObject.AddComponent<Outline>();
        outline.EffectColor = new Color(0f, 0f, 0f, 0.85f);
        outline.EffectDistance = new Vector2(2f, -2f);
        return text;
    }

    /// <summary>Places <paramref name="rect"/> (anchored at its parent's bottom left) centred on a screen point.</summary>
    public static void AtScreenPoint(RectTransform rect, RectTransform parent, Vector2 screen)
    {
        var local = parent.ScreenPointToLocal(screen);
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        // Anchored at zero, the position counts from the parent's bottom-left corner, so that
        // corner is subtracted: with Min (-400, -300), local (0, 0) becomes (400, 300).
        rect.AnchoredPosition = local - parent.LocalRect.Min;
    }
}
