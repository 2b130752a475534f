namespace Norv.Framework.UI.Paging;

/// <summary>How a page manager keeps its stack of pages for going back.</summary>
public enum PageTrackingMode
{
    /// <summary>Every switch is pushed.</summary>
    AllSwitchings = 0,
    /// <summary>Switches that follow a page's previous-page link do not pile up.</summary>
    IndirectPagesSwitching = 1,
}
