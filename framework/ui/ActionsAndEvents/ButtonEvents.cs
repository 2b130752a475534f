using Engine;
using Engine.Tweening;
using Engine.UI;
using Norv.Framework.GenericEventSystem;

namespace Norv.Framework.UI.ActionsAndEvents;

/// <summary>Turns a UI button's click into the framework event <see cref="OnClick"/> while enabled.</summary>
public abstract class BaseButtonEvent : Behaviour, IMultipleEvent
{
    [EditorSet] public Button? m_Button;

    public readonly CustomEvent OnClick = new();

    readonly Action m_Clicked;

    protected BaseButtonEvent() => m_Clicked = OnClicked;

    public Button? Button => m_Button;

    public virtual void AddEvents(EventList list) => list.Add(OnClick);

    protected override void OnEnable()
    {
        if (m_Button == null || !m_Button.IsAlive) return;
        // Removing first keeps one listener however often the component is enabled.
        m_Button.OnClick.RemoveListener(m_Clicked);
        m_Button.OnClick.AddListener(m_Clicked);
    }

    protected override void OnDisable()
    {
        if (m_Button != null && m_Button.IsAlive) m_Button.OnClick.RemoveListener(m_Clicked);
    }

    protected abstract void OnClicked();
}

/// <summary>Every click raises <see cref="BaseButtonEvent.OnClick"/>.</summary>
public class NormalButtonEvent : BaseButtonEvent
{
    protected override void OnClicked() => OnClick.Invoke();
}

/// <summary>Clicks count only while nothing is playing.</summary>
public abstract class NonStackableButtonEvent : BaseButtonEvent
{
    public abstract bool IsPlayaing { get; }

    protected override void OnClicked()
    {
        if (!IsPlayaing) OnClick.Invoke();
    }
}

/// <summary>Ignores clicks while its animation's tween plays; it never starts the animation itself.</summary>
public class AnimationButtonEvent : NonStackableButtonEvent
{
    [EditorSet] public TweenComponent? m_Animation;

    public override bool IsPlayaing => m_Animation != null && m_Animation.IsAlive && m_Animation.HasTween && m_Animation.Tween.IsPlaying;
}
