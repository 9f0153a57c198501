using System.Numerics;
using Burrowkeeps.Engine;

namespace Burrowkeeps.Game;

public static partial class ToolMgr
{
    /// <summary>
    /// Casts the camera's ray through a screen point against the colliders of one named layer; the hit
    /// point, or nothing.
    /// </summary>
    public static Vector3? RayToPoint(Vector2 pos, float RAY_DIS, string layerName, Camera camera)
    {
        var ray = camera.ScreenPointToRay(pos);
        // An unknown name gives -1, which wraps to layer 31 as a layer index taken modulo 32 would.
        int layer = LayerMask.NameToLayer(layerName) & 31;
        return Physics.Raycast(ray, out var hit, RAY_DIS, 1 << layer) ? hit.Point : null;
    }
}
