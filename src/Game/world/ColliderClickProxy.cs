using System.Numerics;
using Burrowkeeps.Engine;

namespace Burrowkeeps.Game;

/// <summary>
/// A tap on a world object's collider: pressed and released on it, with the camera moved at most 0.1
/// between the two (not a drag) and the pointer not over the interface, runs the action.
/// </summary>
public sealed class ColliderClickProxy : Behaviour, IColliderPointerDownHandler, IColliderPointerUpAsButtonHandler
{
    public const float MAX_CAMERA_MOVE = 0.1f;

    public Action? clickAction;
    public Vector3 cameraPos;

    private static Vector3 CameraPosition =>
        CameraViewMgr.HasInstance && CameraViewMgr.Instance.camController is { } c ? c.Transform.Position : Vector3.Zero;

    public void OnPointerDown() => cameraPos = CameraPosition;

    public void OnPointerUpAsButton()
    {
        if (Vector3.Distance(cameraPos, CameraPosition) > MAX_CAMERA_MOVE) return;
        if (CameraViewMgr.HasInstance && CameraViewMgr.Instance.ClickInUI()) return;
        clickAction?.Invoke();
    }
}
