using System.Numerics;
using Burrowkeeps.Engine;
using Quorvane.TQCamera;

namespace Burrowkeeps.Game;

/// <summary>
/// Makes a world object tappable: the press on its collider remembers where the camera controller is,
/// and the release over the same collider runs the action only when the camera has not been dragged
/// (moved at most 0.1) and the pointer is not over the interface. A proxy without an action ignores taps.
/// </summary>
public sealed class ColliderClickProxy : Behaviour, IColliderPointerDownHandler, IColliderPointerUpAsButtonHandler
{
    /// <summary>How far the camera may have moved between press and release for the release to still be a tap.</summary>
    public const float MAX_CAMERA_MOVE = 0.1f;

    public Action? clickAction;
    public Vector3 cameraPos;

    public void Init(Action? action) => clickAction = action;

    public void OnPointerDown() => cameraPos = CameraControllerPos();

    public void OnPointerUpAsButton()
    {
        if (clickAction is null) return;
        if (Vector3.Distance(cameraPos, CameraControllerPos()) > MAX_CAMERA_MOVE) return;
        if (CameraViewMgr.HasInstance ? CameraViewMgr.Instance.ClickInUI() : CameraTool.ScenePosOnUI(Input.MousePosition)) return;
        clickAction();
    }

    /// <summary>The camera controller's position; the drawing camera's when no controller is bound.</summary>
    private static Vector3 CameraControllerPos()
    {
        if (CameraViewMgr.HasInstance && CameraViewMgr.Instance.camController is { IsAlive: true } controller)
            return controller.Transform.Position;
        return Camera.Main?.Transform.Position ?? Vector3.Zero;
    }
}
