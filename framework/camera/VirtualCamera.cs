using Engine;
using Norv.Framework.GenericEventSystem;
using SystemCamera = Engine.Cameras.VirtualCamera;

namespace Norv.Framework.HandyCamera;

/// <summary>
/// Wraps one camera of the virtual-camera system and offers bringing it in and taking it out, as actions that
/// designers wire to events. Every operation goes to the <see cref="CameraBrain"/> linked through <see cref="m_CameraBrain"/>.
/// </summary>
public class VirtualCamera : Behaviour, IMultipleEvent, IMultipleEventHandler
{
    [EditorSet] public Component? m_CameraComponent;
    [EditorSet] public CameraBrainAsset? m_CameraBrain;

    public readonly CustomEvent OnActivated = new();
    public readonly CustomEvent OnDeactivated = new();
    readonly DestroyCallbacks m_OnDestroy = new();

    /// <summary>The wrapped camera; a component of another kind is an invalid cast.</summary>
    public SystemCamera? CameraComponent => EngineObject.IsNone(m_CameraComponent) ? null : (SystemCamera)m_CameraComponent!;

    /// <summary>The scene object that switching this camera on and off activates: the wrapped camera's own.</summary>
    public SceneObject CameraSceneObject => CameraComponent?.SceneObject ?? SceneObject;

    public CameraBrain? CameraBrain => EngineObject.IsNone(m_CameraBrain) ? null : m_CameraBrain!.LinkedObject;

    public void TransitIn() => Brain().TransitInCamera(this);
    public void TransitInTracked() => Brain().TransitInCameraTracked(this);
    public void TransitOut() => Brain().TransitOutCamera(this);
    public void CutIn() => Brain().CutInCamera(this);
    public void CutInTracked() => Brain().CutInCameraTracked(this);
    public void CutOut() => Brain().CutOutCamera(this);
    public void RemoveLastTrack() => Brain().RemoveCameraLastTrack(this);
    public void RemoveAllTracks() => Brain().RemoveCameraAllTracks(this);

    CameraBrain Brain() => CameraBrain
        ?? throw new InvalidOperationException($"Virtual camera {SceneObject?.Path}: no camera brain is linked to {m_CameraBrain?.Name ?? "its brain asset (none set)"}.");

    public void AddEvents(EventList list)
    {
        list.Add(OnActivated);
        list.Add(OnDeactivated);
    }

    public void AddActions(ActionList list)
    {
        list.Add(TransitIn);
        list.Add(TransitInTracked);
        list.Add(TransitOut);
        list.Add(CutIn);
        list.Add(CutInTracked);
        list.Add(CutOut);
        list.Add(RemoveLastTrack);
        list.Add(RemoveAllTracks);
    }

    public void AddOnDestroy(Action<IMultipleEventHandler>? callback) => m_OnDestroy.Add(callback);
    public void RemoveOnDestroy(Action<IMultipleEventHandler>? callback) => m_OnDestroy.Remove(callback);

    protected override void OnDestroy() => m_OnDestroy.Notify(this);
}
