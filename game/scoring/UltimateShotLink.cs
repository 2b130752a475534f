using Engine;

/// <summary>
/// The ultimate-shot meter as an asset, so that templates (zombie bodies, projectiles) can wire their callbacks to it:
/// each call goes to the meter of the level being played, and is dropped while there is none.
/// </summary>
public class UltimateShotLink : Asset
{
    public void AddSuccessShot() => UltimateShotController.instance?.AddSuccessShot();

    public void ResetShotCount() => UltimateShotController.instance?.ResetShotCount();
}
