/*
 * Checks which renderers StaticBatch merges below its GameObject and what makes it merge again.
 * Part builds a child with a renderer and a material, the tests then change a part or the room,
 * and EnsureCurrent returns true when it had to rebuild and false when the merged meshes still
 * held. A renderer taken into the batch points back to it through BatchedBy, which is null for one
 * that draws alone.
 */
using System.Numerics;

namespace Burrowkeeps.Engine.Tests.Rendering;

public sealed class StaticBatchTests : EngineTestBase
{
    /// <summary>
    /// Each part gets a material of its own, so a colour change reaches that part alone. The
    /// position is relative to the parent.
    /// </summary>
    private static MeshRenderer Part(GameObject parent, string name, Vector3 at, Color color, MaterialMode mode = MaterialMode.Lit)
    {
        var go = parent.AddChild(name);
        go.Transform.LocalPosition = at;
        var r = go.AddComponent<MeshRenderer>();
        r.SharedMaterial = new Material(name, color, mode);
        return r;
    }

    [Fact]
    public void Still_parts_merge_per_mode_and_the_rest_draw_alone()
    {
        var room = new GameObject("Room");
        room.Transform.Position = new Vector3(100, 0, 0); // merged meshes live in the room's own space
        var wall = Part(room, "wall", new Vector3(0, 1, 0), Color.Red);
        var shelf = Part(room.AddChild("furniture"), "shelf", new Vector3(2, 0, 0), Color.Green);
        var lamp = Part(room, "lamp", new Vector3(0, 3, 0), Color.Yellow, MaterialMode.Unlit);
        var ghost = Part(room, "ghost", Vector3.Zero, Color.White, MaterialMode.Dissolve);
        // This one is Lit like the wall, so it is the alpha of 0.5 that keeps it out of the merge,
        // not the mode.
        var glass = Part(room, "glass", Vector3.Zero, Color.White.WithAlpha(0.5f));
        var door = Part(room, "door", Vector3.Zero, Color.White);
        door.Static = false;
        var batch = room.AddComponent<StaticBatch>();

        Assert.True(batch.EnsureCurrent());
        Assert.Equal(3, batch.MergedCount);
        Assert.Equal([MaterialMode.Lit, MaterialMode.Unlit], batch.Meshes.Select(m => m.Mode));
        Assert.All(new[] { wall, shelf, lamp }, r => Assert.Same(batch, r.BatchedBy));
        Assert.All(new[] { ghost, glass, door }, r => Assert.Null(r.BatchedBy));

        var lit = batch.Meshes[0].Mesh;
        Assert.Equal(48, lit.VertexCount);
        // In room space the wall reaches from 0.5 to 1.5 in y and the shelf from 1.5 to 2.5 in x.
        // The room's own x of 100 must not show up in these numbers.
        Assert.Equal(new Vector3(-0.5f, -0.5f, -0.5f), lit.Bounds.Min);
        Assert.Equal(new Vector3(2.5f, 1.5f, 0.5f), lit.Bounds.Max);
        Assert.Contains(Color.Red, lit.Colors);
        Assert.Contains(Color.Green, lit.Colors);

        // Nothing changed: no merge, and moving the whole room is no change either.
        Assert.False(batch.EnsureCurrent());
        room.Transform.Position = new Vector3(0, 5, 0);
        Assert.False(batch.EnsureCurrent());
        Assert.Equal(1, batch.BuildCount);
    }

    [Fact]
    public void A_change_merges_again_and_a_moving_part_leaves_the_batch()
    {
        var room = new GameObject("Room");
        var a = Part(room, "a", Vector3.Zero, Color.Red);
        var b = Part(room, "b", new Vector3(2, 0, 0), Color.Blue);
        var batch = room.AddComponent<StaticBatch>();
        batch.EnsureCurrent();

        var first = batch.Meshes[0].Mesh;
        b.GameObject.SetActive(false);
        Assert.True(batch.EnsureCurrent());
        // A rebuild destroys the mesh it replaces, so a reference taken before EnsureCurrent must
        // not be used after it returns true.
        Assert.True(first.IsDestroyed);
        Assert.False(batch.Meshes[0].Mesh.IsDestroyed);
        Assert.Equal(1, batch.MergedCount);
        b.GameObject.SetActive(true);
        Assert.True(batch.EnsureCurrent());
        Assert.Equal(2, batch.MergedCount);

        a.SharedMaterial.Color = Color.White; // a lamp coming on changes its shared material
        Assert.True(batch.EnsureCurrent());
        Assert.Contains(Color.White, batch.Meshes[0].Mesh.Colors);

        b.Transform.LocalPosition = new Vector3(3, 0, 0);
        Assert.True(batch.EnsureCurrent());
        Assert.Null(b.BatchedBy);
        Assert.Equal(1, batch.MergedCount);
        // The part has already left the batch, so moving it further changes nothing that was
        // merged.
        b.Transform.LocalPosition = new Vector3(4, 0, 0);
        Assert.False(batch.EnsureCurrent());

        // Disabling the batch must release the parts it still holds, or they would go on pointing
        // to a batch that is off.
        batch.Enabled = false;
        Assert.Null(a.BatchedBy);
    }
}
