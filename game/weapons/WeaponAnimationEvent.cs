using Engine;

/// <summary>Shows and hides the dummy projectile on a weapon model, called from the weapon's animation.</summary>
public class WeaponAnimationEvent : Behaviour
{
    [EditorSet] public SceneObject? m_DummyBullet;

    public void ShowDummyBullet() { if (!EngineObject.IsNone(m_DummyBullet)) m_DummyBullet.SetActive(true); }

    public void HideDummyBullet() { if (!EngineObject.IsNone(m_DummyBullet)) m_DummyBullet.SetActive(false); }
}
