using System.Numerics;
using Engine;
using Engine.Tweening;
using Norv.Framework.GenericEventSystem;

namespace Norv.Framework.UI.Paging;

/// <summary>
/// A full-screen UI panel that slides in and out. Pages never move themselves: the slides take the key object that
/// only <see cref="PageManager"/> holds. A page that slid out stays active where its slide left it.
/// </summary>
public abstract class BasePage : Behaviour, IPage, IMultipleEvent
{
    public const string DistictiveIDFieldName = "DistictiveID";
    public const string SwitchInStartPositionName = "SwitchInStartPosition";
    public const string SwitchOutEndPositionName = "SwitchOutEndPosition";

    [EditorSet] public DistinctivePage? m_DistinctiveID;
    [EditorSet] public bool m_CurrentAsSwitchInStart;
    [EditorSet] public Vector2 m_SwitchInStartPosition;
    [EditorSet] public Vector2 m_SwitchOutEndPosition;
    [EditorSet] public float switchInDuration = 1f;
    [EditorSet] public Ease switchInEase = Ease.OutQuad;
    [EditorSet] public float switchOutDuration = 1f;
    [EditorSet] public Ease switchOutEase = Ease.OutQuad;
    /// <summary>Slides run on real time, so menus still move while the game's time is stopped (a pause).</summary>
    [EditorSet] public bool m_UnscaledTime = true;

    protected readonly CustomEvent m_OnSwitchInStart = new();
    protected readonly CustomEvent m_OnSwitchInEnd = new();
    protected readonly CustomEvent m_OnSwitchOutStart = new();
    protected readonly CustomEvent m_OnSwitchOutEnd = new();
    readonly List<Action> m_OnAfterInitialize = new();
    bool m_IsInitialized;
    Tween m_Slide;

    public virtual CustomEvent OnSwitchInStart => m_OnSwitchInStart;
    public virtual CustomEvent OnSwitchInEnd => m_OnSwitchInEnd;
    public virtual CustomEvent OnSwitchOutStart => m_OnSwitchOutStart;
    public virtual CustomEvent OnSwitchOutEnd => m_OnSwitchOutEnd;

    public bool IsInitialized => m_IsInitialized;

    public virtual BasePage? GetPage() => this;

    public virtual void AddEvents(EventList list)
    {
        list.Add(m_OnSwitchInStart);
        list.Add(m_OnSwitchInEnd);
        list.Add(m_OnSwitchOutStart);
        list.Add(m_OnSwitchOutEnd);
    }

    public abstract bool IsSwitchAllowed { get; }

    protected override void Awake()
    {
        if (m_DistinctiveID != null && m_DistinctiveID.IsAlive) m_DistinctiveID.LinkPage(this);
        m_IsInitialized = true;
        if (m_OnAfterInitialize.Count == 0) return;
        var waiting = m_OnAfterInitialize.ToArray();
        m_OnAfterInitialize.Clear();
        foreach (var callback in waiting) callback();
    }

    public abstract void SwitchIn();
    public abstract void InstantSwitchIn();
    public abstract void SwitchOut();

    /// <summary>Runs <paramref name="callback"/> once the page has been created: at once when it has been already.</summary>
    public void OnAfterInitialize(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (m_IsInitialized)
        {
            m_OnAfterInitialize.Clear();
            callback();
        }
        else m_OnAfterInitialize.Add(callback);
    }

    public void RemoveOnAfterInitialize(Action callback) => m_OnAfterInitialize.Remove(callback);

    /// <summary>The slide in, for the manager only: from the start position (or where the page is) to the parent's centre.</summary>
    public void SwitchInByManager(PageManager.Key key, Transform parent, bool isInstant)
    {
        if (!PageManager.IsValidKey(key)) return;
        m_Slide.Kill();
        SetInteractable(true);
        if (isInstant)
        {
            Transform.LocalPosition = Vector3.Zero;
            m_OnSwitchInStart.Invoke();
            m_OnSwitchInEnd.Invoke();
            return;
        }
        var start = m_CurrentAsSwitchInStart
            ? ToVector2(parent.InverseTransformPoint(Transform.Position))
            : m_SwitchInStartPosition;
        Transform.LocalPosition = new Vector3(start.X, start.Y, 0f);
        m_Slide = Transform.TweenLocalMove(Vector3.Zero, switchInDuration, snapping: false)
            .SetEase(switchInEase).SetAutoKill(true).SetUnscaled(m_UnscaledTime)
            .OnComplete(this, static page => page.m_OnSwitchInEnd.Invoke());
        m_OnSwitchInStart.Invoke();
        m_Slide.Play();
    }

    /// <summary>The slide out, for the manager only, always animated: from the centre to the end position.</summary>
    public void SwitchOutByManager(PageManager.Key key)
    {
        if (!PageManager.IsValidKey(key)) return;
        m_Slide.Kill();
        // A page on its way out takes no more clicks: a second tap on its button, or one meant for what comes back
        // underneath, must not land on it.
        SetInteractable(false);
        Transform.LocalPosition = Vector3.Zero;
        m_Slide = Transform.TweenLocalMove(new Vector3(m_SwitchOutEndPosition.X, m_SwitchOutEndPosition.Y, 0f), switchOutDuration, snapping: false)
            .SetEase(switchOutEase).SetAutoKill(true).SetUnscaled(m_UnscaledTime)
            .OnComplete(this, static page => page.m_OnSwitchOutEnd.Invoke());
        m_OnSwitchOutStart.Invoke();
        m_Slide.Play();
    }

    void SetInteractable(bool on)
    {
        if (SceneObject.GetComponent<Engine.UI.CanvasGroup>() is { } group) group.Interactable = on;
    }

    static Vector2 ToVector2(Vector3 v) => new(v.X, v.Y);
}
