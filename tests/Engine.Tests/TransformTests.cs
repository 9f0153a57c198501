/*
 * Checks transforms and the rotation maths beneath them: Euler conventions, world and local
 * placement under a parent, looking at a target, path lookup and sibling order. Each test builds
 * small GameObject trees, sets one side of a relation and reads the other, for example local
 * position in and world position out. Vectors are compared by distance and rotations by the angle
 * between them, because float results are rarely exact and one rotation has many Euler forms.
 */
using System.Numerics;
using Burrowkeeps.Engine;

namespace Burrowkeeps.Engine.Tests;

public class TransformTests : EngineTestBase
{
    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f)
    {
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");
    }

    [Theory]
    // Yaw +90 turns forward (z) to the right (x): the left-handed convention, y up.
    [InlineData(0f, 90f, 0f, 1f, 0f, 0f)]
    // Positive pitch looks down.
    [InlineData(90f, 0f, 0f, 0f, -1f, 0f)]
    [InlineData(0f, 180f, 0f, 0f, 0f, -1f)]
    [InlineData(0f, 0f, 90f, 0f, 0f, 1f)]
    public void EulerAngles_GiveTheConventionsForward(float x, float y, float z, float fx, float fy, float fz)
    {
        var t = new GameObject("t").Transform;
        t.EulerAngles = new Vector3(x, y, z);
        Near(new Vector3(fx, fy, fz), t.Forward);
    }

    /// <summary>
    /// Roll leaves forward where it is, as the last row above shows, so its direction has to be
    /// read from the right axis.
    /// </summary>
    [Fact]
    public void Roll_TurnsRightIntoUp()
    {
        var t = new GameObject("t").Transform;
        t.EulerAngles = new Vector3(0, 0, 90);
        Near(Vector3.UnitY, t.Right);
    }

    [Theory]
    [InlineData(30f, 45f, 10f)]
    [InlineData(0f, 270f, 0f)]
    [InlineData(350f, 10f, 200f)]
    [InlineData(89.9f, 120f, 0f)]
    public void Euler_RoundTrips(float x, float y, float z)
    {
        var q = MathX.FromEuler(x, y, z);
        // Compares rotations, not the three numbers, since ToEuler may return another triple for
        // the same rotation, such as -10 for 350.
        var back = MathX.FromEuler(MathX.ToEuler(q));
        Assert.True(MathX.Angle(q, back) < 0.05f);
    }

    [Fact]
    public void GimbalLock_StillRoundTrips()
    {
        // At a pitch of 90 degrees yaw and roll turn about the same axis, so only their
        // combination can be recovered. Pitch is therefore checked alone and the rest through the
        // rebuilt rotation.
        var q = MathX.FromEuler(90f, 30f, 0f);
        var e = MathX.ToEuler(q);
        Assert.Equal(90f, e.X, 2);
        Assert.True(MathX.Angle(q, MathX.FromEuler(e)) < 0.05f);
    }

    [Fact]
    public void ParentChild_WorldAndLocalAgree()
    {
        var parent = new GameObject("p").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.EulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject("c").Transform;
        child.SetParent(parent, false);
        child.LocalPosition = new Vector3(0, 0, 1);

        // Parent looks along +x, doubled: one local unit forward is two world units along x.
        Near(new Vector3(12, 0, 0), child.Position);
        Near(new Vector3(12, 0, 0), parent.TransformPoint(new Vector3(0, 0, 1)));
        Near(new Vector3(0, 0, 1), parent.InverseTransformPoint(new Vector3(12, 0, 0)));
        Near(Vector3.UnitX, child.Forward);
        Near(new Vector3(2, 2, 2), child.LossyScale);

        // The world offset from the parent is (0, 4, 0). Yaw leaves the y axis alone and the
        // parent's scale of 2 halves the offset, which gives a local y of 2.
        child.Position = new Vector3(10, 4, 0);
        Near(new Vector3(0, 2, 0), child.LocalPosition);
    }

    [Fact]
    public void SetParent_KeepsWorldPlacement_OrLocal()
    {
        var parent = new GameObject("p").Transform;
        parent.Position = new Vector3(5, 1, 0);
        parent.EulerAngles = new Vector3(0, 45, 0);
        var a = new GameObject("a").Transform;
        a.Position = new Vector3(1, 2, 3);
        a.EulerAngles = new Vector3(0, 10, 0);
        // Keeping the world placement means the local position and rotation are worked out anew
        // against the moved and turned parent.
        a.SetParent(parent, worldPositionStays: true);
        Near(new Vector3(1, 2, 3), a.Position);
        Assert.True(MathX.Angle(MathX.FromEuler(0, 10, 0), a.Rotation) < 0.01f);

        var b = new GameObject("b").Transform;
        b.LocalPosition = new Vector3(1, 0, 0);
        // Here the local values are kept as they are, so the object's world position shifts with
        // the parent.
        b.SetParent(parent, worldPositionStays: false);
        Near(new Vector3(1, 0, 0), b.LocalPosition);
        Assert.Equal(2, parent.ChildCount);
        Assert.DoesNotContain(b.GameObject, Loop.Scene.Roots);

        b.SetParent(null);
        Assert.Contains(b.GameObject, Loop.Scene.Roots);
        // a is already a child of parent, so this would close a loop in the tree; it must throw
        // instead.
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(a));
    }

    [Fact]
    public void LookRotation_PointsForwardAtTarget()
    {
        var t = new GameObject("t").Transform;
        t.Position = new Vector3(1, 1, 1);
        t.LookAt(new Vector3(1, 1, 5));
        Near(Vector3.UnitZ, t.Forward);
        // The target lies at the same height, so the direction is level and up must stay exactly
        // the world's y.
        t.LookAt(new Vector3(-3, 1, 1));
        Near(-Vector3.UnitX, t.Forward);
        Near(Vector3.UnitY, t.Up);
        t.LookAt(new Vector3(1, 9, 1)); // straight up: still a valid rotation
        Near(Vector3.UnitY, t.Forward);
    }

    /// <summary>
    /// Empty parts between slashes are skipped, and an empty path yields the starting transform. A
    /// part matches direct children only, so "b" alone is not found under root, and one missing
    /// part makes the whole result null.
    /// </summary>
    [Theory]
    [InlineData("a/b", "b")]
    [InlineData("a//b", "b")]
    [InlineData("a/", "a")]
    [InlineData("/a", "a")]
    [InlineData("", "root")]
    [InlineData("b", null)]
    [InlineData("a/b/x", null)]
    public void Find_FollowsTheSlashPath_AndACutOutPathFindsTheSame(string path, string? expected)
    {
        var root = new GameObject("root").Transform;
        var a = new GameObject("a").Transform; a.SetParent(root);
        new GameObject("b").Transform.SetParent(a);
        Assert.Equal(expected, root.Find(path)?.Name);
        // The brackets around the path catch a span lookup that reads past its slice: "a/b]" would
        // find nothing.
        Assert.Equal(expected, root.Find(("[" + path + "]").AsSpan(1, path.Length))?.Name);
    }

    [Fact]
    public void FindDeep_ByACutOutName_FindsTheDescendant()
    {
        var root = new GameObject("root").Transform;
        var a = new GameObject("a").Transform; a.SetParent(root);
        var b = new GameObject("equip").Transform; b.SetParent(a);
        var fx = new GameObject("fx").Transform; fx.SetParent(b);
        const string path = "equip/fx";
        // The first five characters are "equip", which sits two levels below root, so the search
        // has to go past direct children. Index 6 then skips the slash and leaves "fx".
        var head = root.FindDeep(path.AsSpan(0, 5));
        Assert.Same(b, head);
        Assert.Same(fx, head!.Find(path.AsSpan(6)));
        // A prefix of a name is no match; the whole name has to agree.
        Assert.Null(root.FindDeep("equi".AsSpan()));
    }

    [Fact]
    public void SiblingIndex_Moves()
    {
        var p = new GameObject("p").Transform;
        var a = new GameObject("a").Transform; a.SetParent(p);
        var b = new GameObject("b").Transform; b.SetParent(p);
        var c = new GameObject("c").Transform; c.SetParent(p);
        c.SetAsFirstSibling();
        Assert.Equal(new[] { "c", "a", "b" }, p.Children.Select(x => x.Name));
        c.SetAsLastSibling();
        // The other two close the gap at the front, so the last of three siblings has index 2.
        Assert.Equal(2, c.GetSiblingIndex());
    }
}
