using System.Numerics;
using Engine;
using Engine.Cameras;
using Engine.Rendering;
using Engine.UI;
using Norv.Framework.ComponentAssetLinking.Builtins;
using SystemCamera = Engine.Cameras.VirtualCamera;

namespace _Project.Scripts.Skarvel.Chest;

/// <summary>
/// The 3D chest room: a treasure room with three chests that the chest room's camera looks at while the room is
/// open. Each chest button of the room's panel becomes an invisible hit area kept over its chest on the screen, so
/// a tap on a chest opens it; the room's own light replaces the level's while it is shown.
/// </summary>
public class ChestRoomStage : Behaviour
{
    const int ShowPriority = 60;

    [EditorSet] public List<ChestModel> m_Chests = new();
    [EditorSet] public SystemCamera? m_Camera;
    [EditorSet] public CameraAssetLink? m_MainCamera;
    [EditorSet] public Color m_AmbientLight = new(0.62f, 0.56f, 0.5f);

    readonly List<RectTransform> m_Buttons = new();
    readonly List<ChestModel> m_Paired = new();
    readonly List<Vector2> m_HomePlaces = new();
    readonly List<Vector2> m_HomeScreens = new();
    Color m_LevelAmbient;
    CanvasGroup? m_HiddenHud;
    float m_HudAlpha;
    bool m_Shown;

    /// <summary>Shows the room and pairs each chest button of the panel with the chest of the same place.</summary>
    public void Show(IReadOnlyList<SingleChestUI> buttons)
    {
        m_Buttons.Clear();
        m_Paired.Clear();
        m_HomePlaces.Clear();
        m_HomeScreens.Clear();
        for (int i = 0; i < buttons.Count && i < m_Chests.Count; i++)
        {
            var ui = buttons[i];
            if (EngineObject.IsNone(ui) || EngineObject.IsNone(m_Chests[i])) continue;
            ui.UseModel(m_Chests[i]);
            if (ui.GetComponent<RectTransform>() is not { } rect) continue;
            m_Buttons.Add(rect);
            m_Paired.Add(m_Chests[i]);
            m_HomePlaces.Add(rect.AnchoredPosition);
            m_HomeScreens.Add(rect.ScreenRect.Center);
        }
        if (!EngineObject.IsNone(m_Camera)) m_Camera!.Priority = ShowPriority;
        CutToBest();
        // The level's own display (level bar, score, meter) would stand over the room's title: it waits.
        if (PlayerController.instance?.m_IngamePanel is { } hud && hud.IsAlive)
        {
            m_HiddenHud = hud;
            m_HudAlpha = hud.Alpha;
            hud.Alpha = 0f;
        }
        m_LevelAmbient = RenderSettings.AmbientLight;
        RenderSettings.AmbientLight = m_AmbientLight;
        m_Shown = true;
    }

    /// <summary>Gives the view and the light back to the level.</summary>
    public void Hide()
    {
        if (!m_Shown) return;
        m_Shown = false;
        if (!EngineObject.IsNone(m_Camera)) m_Camera!.Priority = 0;
        CutToBest();
        RenderSettings.AmbientLight = m_LevelAmbient;
        if (m_HiddenHud != null && m_HiddenHud.IsAlive) m_HiddenHud.Alpha = m_HudAlpha;
        m_HiddenHud = null;
    }

    /// <summary>The room is far below the level: the view cuts to it and back rather than flying there.</summary>
    void CutToBest()
    {
        if (Brain() is not { } brain) return;
        brain.Enabled = false;
        brain.Enabled = true;
    }

    CameraBrain? Brain()
    {
        var camera = EngineObject.IsNone(m_MainCamera) ? null : m_MainCamera!.LinkedObject;
        return camera == null || !camera.IsAlive ? null : camera.GetComponent<CameraBrain>();
    }

    protected override void OnDestroy() => Hide();

    protected override void LateUpdate()
    {
        if (!m_Shown) return;
        var camera = EngineObject.IsNone(m_MainCamera) ? null : m_MainCamera!.LinkedObject;
        if (camera == null || !camera.IsAlive) return;
        // Until the room's camera is live the buttons keep their own places, which the chests stand close to.
        var brain = camera.GetComponent<CameraBrain>();
        if (brain != null && (brain.IsBlending || !ReferenceEquals(brain.ActiveVirtualCamera, m_Camera))) return;
        for (int i = 0; i < m_Buttons.Count; i++)
        {
            var rect = m_Buttons[i];
            var chest = m_Paired[i];
            if (EngineObject.IsNone(rect) || EngineObject.IsNone(chest)) continue;
            var at = camera.WorldToScreenPoint(chest.FacePoint);
            if (at.Z <= 0f) continue;
            var screen = rect.ScreenRect;
            if (screen.Width <= 0f || rect.SizeDelta.X <= 0f) continue;
            // Pixels to the panel's units, measured from where the button stood: the button keeps its size and
            // its place follows the chest.
            float unitsPerPixel = rect.SizeDelta.X / screen.Width;
            rect.AnchoredPosition = m_HomePlaces[i] + (new Vector2(at.X, at.Y) - m_HomeScreens[i]) * unitsPerPixel;
        }
    }
}
