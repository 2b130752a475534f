using Engine;
using Engine.UI;
using Norv.Framework.GenericEventSystem;
using Norv.Framework.UI.Paging;

namespace Norv.Framework.UI.TabManaging;

/// <summary>A tab: its click switches its page in; selecting it raises <see cref="OnSelect"/> with its own rectangle.</summary>
public class TabButton : Behaviour, IMultipleEvent
{
    [EditorSet] public Button? m_Button;
    /// <summary>A page, modal page or distinctive page.</summary>
    [EditorSet] public EngineObject? m_Page;
    /// <summary>Selecting and deselecting also activates and deactivates the page's object.</summary>
    [EditorSet] public bool m_ControlActivation = true;

    public readonly CustomEvent<RectTransform> OnSelect = new();
    public readonly CustomEvent<RectTransform> OnDeselect = new();

    public Button? Button => m_Button;

    /// <summary>The tab's page; a tab without one, or with an object that is no page, fails.</summary>
    public IPage Page => (IPage)(object)(m_Page ?? throw new InvalidOperationException($"{SceneObject.Path}: the tab has no page."));

    public void AddEvents(EventList list)
    {
        list.Add(OnSelect);
        list.Add(OnDeselect);
    }

    protected override void Awake()
    {
        if (m_Button != null && m_Button.IsAlive) m_Button.OnClick.AddListener(OnClicked);
    }

    void OnClicked() => Page.SwitchIn();

    public void Select()
    {
        OnSelect.Invoke(SceneObject.GetComponent<RectTransform>()!);
        if (m_ControlActivation) Page.GetPage()?.SceneObject.SetActive(true);
    }

    public void Deselect()
    {
        OnDeselect.Invoke(SceneObject.GetComponent<RectTransform>()!);
        if (m_ControlActivation) Page.GetPage()?.SceneObject.SetActive(false);
    }
}
