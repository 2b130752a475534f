using Engine;
using Engine.UI;

namespace Stickshot.Screens;

/// <summary>Tints the aim marker's images with the colour the player chose; each keeps its own alpha.</summary>
public class AimMarkerColour : Behaviour
{
    [EditorSet] public List<Image> m_Images = new();

    Action? _apply;

    protected override void OnEnable()
    {
        _apply ??= Apply;
        GameSettings.Current.Changed += _apply;
        Apply();
    }

    protected override void OnDisable()
    {
        if (_apply != null) GameSettings.Current.Changed -= _apply;
    }

    void Apply()
    {
        var chosen = GameSettings.Current.AimColor;
        foreach (var image in m_Images)
        {
            if (EngineObject.IsNone(image)) continue;
            image.Color = new Color(chosen.R, chosen.G, chosen.B, image.Color.A);
        }
    }
}
