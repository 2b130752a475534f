using Norv.Framework.GenericEventSystem;

namespace Norv.Framework.UI.Paging;

/// <summary>Anything that can be switched in and out: a page, a modal page, or the asset that stands for a page.</summary>
public interface IPage
{
    CustomEvent OnSwitchInStart { get; }
    CustomEvent OnSwitchInEnd { get; }
    CustomEvent OnSwitchOutStart { get; }
    CustomEvent OnSwitchOutEnd { get; }
    bool IsSwitchAllowed { get; }
    void SwitchIn();
    void InstantSwitchIn();
    void SwitchOut();
    /// <summary>The page that does the work, or none.</summary>
    BasePage? GetPage();
}
