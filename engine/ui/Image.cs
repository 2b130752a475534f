using System.Numerics;

namespace Engine.UI;

public enum ImageType { Simple, Filled }

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>Where a fill starts: for horizontal fills Left/Right, for vertical Bottom/Top, for radial the edge whose middle the sweep starts at.</summary>
public enum FillOrigin { Left, Right, Bottom, Top }

/// <summary>
/// A picture (or a plain colour when it has no sprite) stretched over its rectangle, or fitted inside it when
/// <see cref="PreserveAspect"/> is on. A filled image shows only <see cref="FillAmount"/> of itself: a strip growing
/// from one side, or a sweep around the centre.
/// </summary>
public sealed class Image : Graphic
{
    [EditorSet] UISprite? m_Sprite;
    [EditorSet] ImageType m_Type;
    [EditorSet] FillMethod m_FillMethod = FillMethod.Radial360;
    [EditorSet] FillOrigin m_FillOrigin = FillOrigin.Top;
    [EditorSet] bool m_FillClockwise = true;
    [EditorSet] float m_FillAmount = 1f;
    [EditorSet] bool m_PreserveAspect;

    /// <summary>At most this many points make up a fill shape (centre, start, four corners, end).</summary>
    public const int MaxFillPoints = 7;

    public UISprite? Sprite { get => m_Sprite; set => m_Sprite = value; }
    public ImageType Type { get => m_Type; set => m_Type = value; }
    public FillMethod FillMethod { get => m_FillMethod; set => m_FillMethod = value; }
    public FillOrigin FillOrigin { get => m_FillOrigin; set => m_FillOrigin = value; }
    public bool FillClockwise { get => m_FillClockwise; set => m_FillClockwise = value; }
    public float FillAmount { get => m_FillAmount; set => m_FillAmount = Mathf.Clamp01(value); }
    public bool PreserveAspect { get => m_PreserveAspect; set => m_PreserveAspect = value; }

    /// <summary>The part of the rectangle the picture covers (its own space), after preserving the aspect.</summary>
    public Rect DrawRect
    {
        get
        {
            var r = RectTransform.LocalRect;
            if (!m_PreserveAspect || Sprite == null || r.Width <= 0f || r.Height <= 0f) return r;
            float aspect = Sprite.Aspect;
            if (r.Width / r.Height > aspect)
            {
                float w = r.Height * aspect;
                return new Rect(r.X + (r.Width - w) * RectTransform.Pivot.X, r.Y, w, r.Height);
            }
            float h = r.Width / aspect;
            return new Rect(r.X, r.Y + (r.Height - h) * RectTransform.Pivot.Y, r.Width, h);
        }
    }

    /// <summary>
    /// The visible shape as a convex-from-its-first-point polygon in unit coordinates over <see cref="DrawRect"/>
    /// ((0, 0) bottom left, (1, 1) top right); these are also the picture's texture coordinates. Draw it as a fan
    /// from the first point. Returns the number of points written (0 when nothing shows).
    /// </summary>
    public int GetFillShape(Span<Vector2> points)
    {
        if (points.Length < MaxFillPoints) throw new ArgumentException($"A fill shape needs room for {MaxFillPoints} points.", nameof(points));
        float a = m_Type == ImageType.Filled ? m_FillAmount : 1f;
        if (a <= 0f) return 0;
        if (m_Type == ImageType.Simple || a >= 1f || m_FillMethod != FillMethod.Radial360) return Strip(points, a);
        return Radial(points, a);
    }

    int Strip(Span<Vector2> p, float a)
    {
        float x0 = 0f, x1 = 1f, y0 = 0f, y1 = 1f;
        if (m_Type == ImageType.Filled && a < 1f)
        {
            if (m_FillMethod == FillMethod.Horizontal)
            {
                if (m_FillOrigin == FillOrigin.Right) x0 = 1f - a; else x1 = a;
            }
            else if (m_FillOrigin == FillOrigin.Top) y0 = 1f - a; else y1 = a;
        }
        p[0] = new Vector2(x0, y0); p[1] = new Vector2(x0, y1); p[2] = new Vector2(x1, y1); p[3] = new Vector2(x1, y0);
        return 4;
    }

    // A sweep around the centre, starting at the middle of the origin edge; the shape walks the square's border
    // from the start, past each corner it sweeps over, to where the sweep's end ray leaves the square.
    int Radial(Span<Vector2> p, float a)
    {
        float start = m_FillOrigin switch { FillOrigin.Top => 90f, FillOrigin.Left => 180f, FillOrigin.Bottom => 270f, _ => 0f };
        float dir = m_FillClockwise ? -1f : 1f;
        float sweep = a * 360f;
        int n = 0;
        p[n++] = new Vector2(0.5f, 0.5f);
        p[n++] = OnSquare(start);
        // Corners sit at 45, 135, 225 and 315 degrees; the start is always an edge middle, 45 degrees from the nearest.
        for (float passed = 45f; passed < sweep - 1e-4f; passed += 90f)
            p[n++] = OnSquare(start + dir * passed);
        p[n++] = OnSquare(start + dir * sweep);
        return n;
    }

    static Vector2 OnSquare(float degrees)
    {
        float rad = degrees * MathF.PI / 180f;
        var d = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        float m = MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
        return new Vector2(0.5f, 0.5f) + d / m * 0.5f;
    }
}
