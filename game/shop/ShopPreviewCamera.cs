using Engine;
using Engine.Rendering;
using Engine.UI;

/// <summary>
/// Draws the shop's preview stage into the screen rectangle of a UI element (the preview window): the camera's
/// view rectangle follows the element every frame, so it slides with its page, and the camera draws only while the
/// element is shown. The UI draws after the 3D view, so the window itself must leave its area unpainted.
/// </summary>
public class ShopPreviewCamera : Behaviour
{
    [EditorSet] public Camera? m_Camera;
    [EditorSet] public RectTransform? m_Window;
    /// <summary>Below this group alpha the window counts as hidden (a page fading out).</summary>
    [EditorSet] public float m_ShownAlpha = 0.5f;

    protected override void LateUpdate() => Follow();

    /// <summary>Places the camera on the window's screen rectangle, or switches it off while the window is hidden.</summary>
    public void Follow()
    {
        if (EngineObject.IsNone(m_Camera)) return;
        var camera = m_Camera!;
        bool shown = !EngineObject.IsNone(m_Window) && m_Window!.SceneObject.ActiveInHierarchy
                     && CanvasGroup.StateOf(m_Window.SceneObject).Alpha >= m_ShownAlpha;
        var screen = Runtime.Current.Input.ScreenSize;
        if (shown && screen.X > 0f && screen.Y > 0f)
        {
            var r = m_Window!.ScreenRect;
            float x0 = Math.Clamp(r.Min.X / screen.X, 0f, 1f), y0 = Math.Clamp(r.Min.Y / screen.Y, 0f, 1f);
            float x1 = Math.Clamp(r.Max.X / screen.X, 0f, 1f), y1 = Math.Clamp(r.Max.Y / screen.Y, 0f, 1f);
            shown = x1 - x0 > 0.001f && y1 - y0 > 0.001f;
            if (shown) camera.Rect = new ViewportRect(x0, y0, x1 - x0, y1 - y0);
        }
        if (camera.Enabled != shown) camera.Enabled = shown;
    }
}
