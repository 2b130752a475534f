using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;
using Norv.Framework.GenericEventSystem;
using Norv.Framework.UI.ActionsAndEvents;

namespace Norv.Framework.UI;

/// <summary>
/// A transient pop-up: placed where asked, it shows a message and an optional title, plays its show animations,
/// and hides with its hide animations after <see cref="m_ShowDuration"/> seconds or when one of its buttons is
/// clicked; once every hide animation has finished its object is deactivated. The animations are designer-made
/// tween components whose tweens the box restarts on every show and hide.
/// </summary>
public class MessageBox : Behaviour, IMultipleEvent
{
    [EditorSet] public RectTransform? m_Box;
    [EditorSet] public Text? m_Title;
    [EditorSet] public Text? m_Message;
    [EditorSet] public List<BaseButtonEvent> m_ButtonEvents = new();
    [EditorSet] public List<TweenComponent> m_SwithInAnimations = new();
    [EditorSet] public List<TweenComponent> m_SwithOutAnimations = new();
    [EditorSet] public float m_ShowDuration = 5f;

    bool m_IsEventsInitialized;
    int m_SwitchedAnimations;
    Tween m_ShowWaiting;
    bool m_Hiding;

    public readonly CustomEvent OnSwitchIn = new();
    public readonly CustomEvent OnSwitchOut = new();

    readonly Action m_Hide;
    readonly Action m_ShowAnimationDone;
    readonly Action m_HideAnimationDone;

    public MessageBox()
    {
        m_Hide = Hide;
        m_ShowAnimationDone = HandleShowAnimationDone;
        m_HideAnimationDone = HandleHideAnimationDone;
    }

    public Text? Title => m_Title;
    public Text? Message => m_Message;

    /// <summary>True from a show until the box starts hiding.</summary>
    public bool IsShowing => SceneObject.ActiveSelf && !m_Hiding;

    public void AddEvents(EventList list)
    {
        list.Add(OnSwitchIn);
        list.Add(OnSwitchOut);
    }

    protected override void OnEnable()
    {
        foreach (var button in m_ButtonEvents)
        {
            if (button == null || !button.IsAlive) continue;
            button.OnClick.RemoveListener(m_Hide);
            button.OnClick.AddListener(m_Hide);
        }
    }

    protected override void OnDisable()
    {
        foreach (var button in m_ButtonEvents)
            if (button != null && button.IsAlive) button.OnClick.RemoveListener(m_Hide);
    }

    public void Show(Vector2 position, string message) => Show(position, message, "");

    public void Show(Vector2 position, string message, string title)
    {
        SetText(m_Message, message);
        SetText(m_Title, title);
        m_SwitchedAnimations = 0;
        m_Hiding = false;
        m_ShowWaiting.Kill();
        m_ShowWaiting = default;
        if (m_Box != null && m_Box.IsAlive) m_Box.Transform.Position = new Vector3(position.X, position.Y, Transform.Position.Z);
        SceneObject.SetActive(true);
        BindAnimations();
        foreach (var a in m_SwithOutAnimations) if (Playing(a)) a.Tween.Complete();
        foreach (var a in m_SwithInAnimations) if (HasTween(a)) a.Tween.Restart(includeDelay: true);
        OnSwitchIn.Invoke();
    }

    /// <summary>Starts hiding at once (what a click on one of the box's buttons does).</summary>
    public void Hide()
    {
        m_SwitchedAnimations = 0;
        m_Hiding = true;
        m_ShowWaiting.Kill();
        m_ShowWaiting = default;
        foreach (var a in m_SwithInAnimations) if (Playing(a)) a.Tween.Complete();
        foreach (var a in m_SwithOutAnimations) if (HasTween(a)) a.Tween.Restart(includeDelay: true);
        OnSwitchOut.Invoke();
    }

    void BindAnimations()
    {
        if (m_IsEventsInitialized) return;
        m_IsEventsInitialized = true;
        foreach (var a in m_SwithInAnimations) if (HasTween(a)) a.Tween.OnComplete(m_ShowAnimationDone);
        foreach (var a in m_SwithOutAnimations) if (HasTween(a)) a.Tween.OnComplete(m_HideAnimationDone);
    }

    void HandleShowAnimationDone()
    {
        m_SwitchedAnimations++;
        if (m_SwitchedAnimations >= m_SwithInAnimations.Count && !m_ShowWaiting.IsActive)
            m_ShowWaiting = Tweens.DelayedCall(m_ShowDuration, m_Hide);
    }

    void HandleHideAnimationDone()
    {
        m_SwitchedAnimations++;
        if (m_SwitchedAnimations >= m_SwithOutAnimations.Count) SceneObject.SetActive(false);
    }

    static void SetText(Text? text, string value)
    {
        if (text == null || !text.IsAlive) return;
        text.Value = value ?? "";
        text.SceneObject.SetActive(!string.IsNullOrEmpty(value));
    }

    static bool HasTween(TweenComponent? a) => a != null && a.IsAlive && a.HasTween;
    static bool Playing(TweenComponent? a) => HasTween(a) && a!.Tween.IsPlaying;
}
