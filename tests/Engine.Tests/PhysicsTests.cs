/*
 * Checks ray casts against box and sphere colliders, and the mapping of layer names to masks. Each
 * ray test places colliders of known size, casts from a known point and compares the hit with a
 * distance worked out by hand.
 */
using System.Numerics;
using Burrowkeeps.Engine;

namespace Burrowkeeps.Engine.Tests;

public class PhysicsTests : EngineTestBase
{
    /// <summary>
    /// Without a scale the box is 1 on each side, so a ray along an axis meets it half a unit
    /// before its centre.
    /// </summary>
    private static GameObject Box(Vector3 at, int layer, Vector3? scale = null, float yaw = 0f)
    {
        var go = new GameObject("box") { Layer = layer };
        go.Transform.Position = at;
        go.Transform.LocalScale = scale ?? Vector3.One;
        go.Transform.EulerAngles = new Vector3(0, yaw, 0);
        go.AddComponent<BoxCollider>();
        return go;
    }

    [Fact]
    public void Raycast_HitsTheNearest_OnTheMaskedLayer()
    {
        Box(new Vector3(0, 0, 5), layer: 0);
        Box(new Vector3(0, 0, 10), layer: 8);
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);

        Assert.True(Physics.Raycast(ray, out var hit));
        Assert.Equal(4.5f, hit.Distance, 3);
        // The mask has one bit for each layer: 1 << 8 lets the ray pass the nearer box on layer 0
        // and stop at 9.5.
        Assert.True(Physics.Raycast(ray, out hit, 100f, 1 << 8));
        Assert.Equal(new Vector3(0, 0, 9.5f), hit.Point);
        Assert.False(Physics.Raycast(ray, out _, 9f, 1 << 8)); // beyond the distance
    }

    [Fact]
    public void Raycast_RespectsRotationScaleAndDisabledColliders()
    {
        var wide = Box(new Vector3(0, 0, 5), 0, scale: new Vector3(4, 1, 1), yaw: 90f); // long along z now
        var ray = new Ray(new Vector3(0, 0, -10), Vector3.UnitZ);
        Assert.True(Physics.Raycast(ray, out var hit));
        // The quarter turn lays the length of 4 along z, so the box spans 3 to 7 and is 13 away
        // from z = -10. Unturned it would be 14.5.
        Assert.Equal(13f, hit.Distance, 3);

        wide.GetComponent<BoxCollider>()!.Enabled = false;
        Assert.False(Physics.Raycast(ray, out _));
    }

    [Fact]
    public void Raycast_HitsSpheres_AndSkipsTriggers()
    {
        var go = new GameObject("s");
        go.Transform.Position = new Vector3(0, 5, 0);
        var s = go.AddComponent<SphereCollider>();
        s.Radius = 1f;
        var ray = new Ray(Vector3.Zero, Vector3.UnitY);
        Assert.True(Physics.Raycast(ray, out var hit));
        Assert.Equal(4f, hit.Distance, 3);
        s.IsTrigger = true;
        Assert.False(Physics.Raycast(ray, out _));
        Assert.True(Physics.Raycast(ray, out _, hitTriggers: true));
    }

    [Fact]
    public void LayerNames_MapToMasks()
    {
        LayerMask.SetName(9, "Ground");
        Assert.Equal(9, LayerMask.NameToLayer("Ground"));
        // An unknown name adds no bit to the mask. Shifting by its layer number, -1, would set bit
        // 31 instead.
        Assert.Equal(1 << 9, LayerMask.GetMask("Ground", "Nope"));
        Assert.Equal(-1, LayerMask.NameToLayer("Nope"));
    }
}
