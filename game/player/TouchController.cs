using Engine;
using Engine.Input;
using Norv.Framework.ComponentAssetLinking.Builtins;
using Engine.UI;

/// <summary>
/// The touch area: turns the player's touches into aim points for the player. It takes the pointer events of its
/// own UI element; an automatic weapon also fires while the finger drags.
/// </summary>
public class TouchController : Behaviour, IPointerDownHandler, IPointerUpHandler, IDragHandler
{
    [EditorSet] public BehaviourAssetLink? m_PlayerLink;
    public bool m_IsTouched;

    PlayerController? Player => EngineObject.IsNone(m_PlayerLink) ? null : m_PlayerLink.LinkedObject as PlayerController;

    public void OnTouchDown(PointerEventData data)
    {
        m_IsTouched = true;
        Player?.SendTouchPos(data.Position);
    }

    public void OnDrag(PointerEventData data)
    {
        var player = Player;
        if (player == null) return;
        var gun = EngineObject.IsNone(player.m_GunController) ? GunController.instance : player.m_GunController;
        var weapon = gun?.m_SelectedWeapon;
        if (weapon != null && weapon.isAutomate) player.SendTouchPos(data.Position);
    }

    public void OnTouchUp(PointerEventData data) => m_IsTouched = false;

    void IPointerDownHandler.OnPointerDown(PointerEventData data) => OnTouchDown(data);
    void IPointerUpHandler.OnPointerUp(PointerEventData data) => OnTouchUp(data);
}
