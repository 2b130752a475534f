using Engine;
using Engine.Rendering;
using Engine.UI;

/// <summary>
/// Keeps the shop's preview camera drawing only while its picture is on screen: the camera draws the preview stage
/// into a render texture that the preview image shows, and there is no use drawing it while the shop is away.
/// </summary>
public class ShopPreviewCamera : Behaviour
{
    [EditorSet] public Camera? m_Camera;
    [EditorSet] public Image? m_Preview;

    protected override void LateUpdate() => Follow();

    public void Follow()
    {
        if (EngineObject.IsNone(m_Camera)) return;
        bool shown = !EngineObject.IsNone(m_Preview) && m_Preview!.SceneObject.ActiveInHierarchy
                     && CanvasGroup.StateOf(m_Preview.SceneObject).Alpha > 0f && OnScreen(m_Preview.RectTransform.ScreenRect);
        if (m_Camera!.Enabled != shown) m_Camera.Enabled = shown;
    }

    static bool OnScreen(Rect r)
    {
        var screen = Runtime.Current.Input.ScreenSize;
        return r.Max.X > 0f && r.Max.Y > 0f && r.Min.X < screen.X && r.Min.Y < screen.Y;
    }
}
