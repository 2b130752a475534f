using Engine;
using Engine.UI;

namespace Norv.Framework.UI;

/// <summary>A UI element that can be shown, hidden and measured.</summary>
public class UIComponent : Behaviour
{
    public virtual bool IsActivated => SceneObject.ActiveInHierarchy;

    /// <summary>Refreshes what the element shows; nothing here.</summary>
    public virtual void UpdateUI() { }

    /// <summary>The element's UI rectangle (screen pixels), or an empty one at the transform's world x, y.</summary>
    public virtual Rect GetRect()
    {
        if (SceneObject.GetComponent<RectTransform>() is { } rect) return rect.ScreenRect;
        var p = Transform.Position;
        return new Rect(new System.Numerics.Vector2(p.X, p.Y), System.Numerics.Vector2.Zero);
    }

    public virtual void Activate() => SceneObject.SetActive(true);
    public virtual void Deactivate() => SceneObject.SetActive(false);
}
