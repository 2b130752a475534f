using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace Norv.Framework.UI.ResourceCollecting;

/// <summary>
/// One flying icon: it pops in after a random delay and flies to its meter, both on real time, so icons still fly
/// while the game's time is stopped. Icons live on the collector's icon layer and go back to its pool on arrival.
/// </summary>
public class FlyingResource : Behaviour
{
    [EditorSet] public float m_ScaleDuration = 0.5f;
    [EditorSet] public Ease m_ScaleEase = Ease.Linear;
    [EditorSet] public float m_MoveDuration = 1f;
    [EditorSet] public Ease m_MoveEase = Ease.Linear;
    [EditorSet] public float m_MaxStartDelay = 2f;

    static readonly Action<FlyingResource> s_arrived = static f => f.Arrive();

    Action? m_OnReachMeter;
    Action m_Show = null!;
    internal Action<FlyingResource>? m_Release;
    internal Template? m_Source;

    /// <summary>True from the start of a flight until the icon reaches its meter.</summary>
    public bool IsFlying { get; private set; }

    protected override void Awake() => m_Show ??= Show;

    void Show() => SceneObject.SetActive(true);

    /// <summary>Hides the icon and starts its flight after a random delay up to <see cref="m_MaxStartDelay"/>.</summary>
    public void StartMovement(Transform target, Action? onReachMeter)
    {
        SceneObject.SetActive(false);
        Transform.LocalScale = Vector3.Zero;
        StartMovingToTarget(target, Runtime.CurrentChance.NextSingle() * m_MaxStartDelay, onReachMeter);
    }

    public void StartMovingToTarget(Transform target, float startDelay, Action? onReachMeter)
    {
        ArgumentNullException.ThrowIfNull(target);
        m_Show ??= Show;
        m_OnReachMeter = onReachMeter;
        IsFlying = true;
        Transform.TweenScale(1f, m_ScaleDuration).SetEase(m_ScaleEase).SetDelay(startDelay)
            .SetUnscaled(true).SetRecyclable(true).OnStart(m_Show);
        var rect = SceneObject.GetComponent<RectTransform>();
        // The target is taken where it is now: a meter that moves later is not followed.
        if (rect != null && rect.ParentRect is { } layer && target.SceneObject.GetComponent<RectTransform>() is { } meter)
        {
            var local = layer.ScreenPointToLocal(meter.ScreenRect.Center) - layer.LocalRect.Min;
            rect.TweenAnchorPos(local - AnchorOffset(rect, layer), m_MoveDuration).SetEase(m_MoveEase)
                .SetDelay(m_ScaleDuration + startDelay).SetUnscaled(true).SetRecyclable(true).OnComplete(this, s_arrived);
        }
        else
        {
            Transform.TweenMove(target.Position, m_MoveDuration).SetEase(m_MoveEase)
                .SetDelay(m_ScaleDuration + startDelay).SetUnscaled(true).SetRecyclable(true).OnComplete(this, s_arrived);
        }
    }

    /// <summary>Where an anchored position of zero sits, measured from the layer's bottom-left corner.</summary>
    internal static Vector2 AnchorOffset(RectTransform rect, RectTransform layer) => rect.AnchorMin * layer.Size;

    void Arrive()
    {
        IsFlying = false;
        SceneObject.SetActive(false);
        var reach = m_OnReachMeter;
        m_OnReachMeter = null;
        if (m_Release != null) m_Release(this);
        else Destroy(SceneObject);
        reach?.Invoke();
    }
}
