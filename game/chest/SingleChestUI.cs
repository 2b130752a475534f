using System.Globalization;
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace _Project.Scripts.Skarvel.Chest;

/// <summary>One chest of the chest room: a tap spends a key, opens it and pays its prize in a rising balloon.</summary>
public class SingleChestUI : Behaviour
{
    const float BalloonRise = 130f;

    [EditorSet] public SceneObject? m_ClosedBox;
    [EditorSet] public SceneObject? m_OpenedBox;
    [EditorSet] public Image? m_Background;
    [EditorSet] public Color m_OpenedColor = Color.White;
    [EditorSet] public int m_PrizeAmount = 100;
    [EditorSet] public CanvasGroup? m_BalloonObject;
    [EditorSet] public Text? m_BalloonText;

    public bool m_IsUsed;

    /// <summary>The chest of the 3D chest room this button stands for, when the room has one.</summary>
    public ChestModel? Model { get; private set; }

    public void Initialize(int prizeAmount) => m_PrizeAmount = prizeAmount;

    /// <summary>The 3D chest takes over the look: the flat art hides and the button stays as the chest's hit area.</summary>
    public void UseModel(ChestModel model)
    {
        Model = model;
        if (!EngineObject.IsNone(m_ClosedBox)) m_ClosedBox.SetActive(false);
        if (!EngineObject.IsNone(m_OpenedBox)) m_OpenedBox.SetActive(false);
        if (GetComponent<Image>() is { } face) face.Color = face.Color with { A = 0f };
    }

    /// <summary>A chest is tried once: a tap without a key left leaves it closed for good.</summary>
    public void OpenBox()
    {
        if (m_IsUsed) return;
        m_IsUsed = true;
        var room = ChestController.instance
            ?? throw new InvalidOperationException($"[SingleChestUI] {SceneObject.Path}: no chest room in the scene.");
        if (!room.UseKey()) return;
        if (Model != null && Model.IsAlive) Model.Open();
        else
        {
            if (!EngineObject.IsNone(m_ClosedBox)) m_ClosedBox.SetActive(false);
            if (!EngineObject.IsNone(m_OpenedBox)) m_OpenedBox.SetActive(true);
            if (!EngineObject.IsNone(m_Background)) m_Background.TweenColor(m_OpenedColor, 0.5f);
        }
        if (!EngineObject.IsNone(m_BalloonText)) m_BalloonText.Value = m_PrizeAmount.ToString(CultureInfo.InvariantCulture);
        if (!EngineObject.IsNone(m_BalloonObject))
        {
            var balloon = m_BalloonObject!;
            balloon.TweenFade(1f, 0.5f);
            var rect = balloon.GetComponent<RectTransform>();
            var rise = rect != null
                ? rect.TweenAnchorPos(new System.Numerics.Vector2(rect.AnchoredPosition.X, BalloonRise), 0.8f)
                : balloon.Transform.TweenLocalMoveY(BalloonRise, 0.8f);
            rise.OnComplete(balloon, static b => b.TweenFade(0f, 0.1f));
        }
        var at = GetComponent<RectTransform>() is { } chest ? chest.ScreenRect.Center : Runtime.Current.Input.ScreenSize * 0.5f;
        room.AddCoin(m_PrizeAmount, at);
    }
}
