using Engine;

namespace Norv.Framework.UI.Paging;

/// <summary>Switch, close and back for UI buttons to call.</summary>
public class PageSwitcher : Behaviour
{
    /// <summary>A page, modal page or distinctive page; anything else is ignored.</summary>
    [EditorSet] public EngineObject? toSwitch;
    [EditorSet] public PageManager? m_Manager;

    IPage? Target => toSwitch != null && toSwitch.IsAlive ? toSwitch as IPage : null;
    bool HasManager => m_Manager != null && m_Manager.IsAlive;

    public void Switch() => Target?.SwitchIn();

    public void SwitchOutCurrent()
    {
        if (HasManager) m_Manager!.SwitchOutCurrent();
        else Target?.SwitchOut();
    }

    public void SwitchBackTracked()
    {
        if (HasManager) m_Manager!.SwitchBackTracked(false);
    }
}
