namespace Norv.Framework.UI.Paging;

/// <summary>A page shown over the pages of the active manager; while it is shown no page switches.</summary>
public class ModalPage : BasePage
{
    public override bool IsSwitchAllowed => PageManager.ActiveManger is { } manager && manager.IsSwitchAllowed;

    public override void SwitchIn() => PageManager.ShowModal(this, false);
    public override void InstantSwitchIn() => PageManager.ShowModal(this, true);
    public override void SwitchOut() => PageManager.HideModal(this);
}
