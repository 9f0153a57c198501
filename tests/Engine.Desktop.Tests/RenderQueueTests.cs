/*
 * Tests how a scene becomes a list of instanced draws, without opening a window. Each test builds
 * objects, steps the loop once, lets a SceneCollector read the scene and hands the result to
 * RenderQueue.Build with the view volume of a camera looking down. The assertions then read the
 * queue's buckets, which group instances by mesh and flags, and its separate lists for dissolving
 * objects, shadows and tools. The loop is made anew for each test, and the shared store is put
 * back afterwards.
 */
using System.Numerics;
using Burrowkeeps.Engine.Storage;

namespace Burrowkeeps.Engine.Desktop.Tests;

public sealed class RenderQueueTests : IDisposable
{
    private readonly IKeyValueStore _oldStore = KeyValueStore.Current;
    private readonly EngineLoop _loop;

    public RenderQueueTests()
    {
        _loop = new EngineLoop();
        KeyValueStore.Current = new MemoryKeyValueStore();
        Input.ScreenSize = new Vector2(720, 1280);
    }

    public void Dispose() => KeyValueStore.Current = _oldStore;

    /// <summary>
    /// Makes a drawable object. The position is set after the parent and is local to it, so parts
    /// of a moved room are placed relative to that room.
    /// </summary>
    private static MeshRenderer Thing(string name, Vector3 at, Mesh mesh, Material material, Transform? parent = null)
    {
        var go = new GameObject(name);
        if (parent is not null) go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = at;
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        var r = go.AddComponent<MeshRenderer>();
        r.SharedMaterial = material;
        return r;
    }

    /// <summary>
    /// Looks straight down from a height of 30 with an orthographic size of 10, so objects near the
    /// origin are in view and one at x = 500 is far outside.
    /// </summary>
    private static Camera TopDownCamera()
    {
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = 10f;
        cam.Transform.Position = new Vector3(0, 30, 0);
        cam.Transform.Rotation = MathX.FromEuler(90f, 0f, 0f);
        return cam;
    }

    [Fact]
    public void Repeated_meshes_share_one_group_with_a_colour_each_and_the_unseen_are_dropped()
    {
        var crate = new MeshBuilder().Box(Vector3.Zero, Vector3.One, Color.White).ToMesh("crate");
        var barrel = new MeshBuilder().Cylinder(Vector3.Zero, 0.5f, 1f, Color.White).ToMesh("barrel");
        var wood = new Material("wood", Color.Red);
        // Each crate gets its own red, 0, 0.1 and so on up to 0.4. They still share one bucket,
        // because colour is kept per instance and does not split a group.
        for (int i = 0; i < 5; i++) Thing("crate" + i, new Vector3(i, 0, 0), crate, wood).Color = new Color(0.1f * i, 0, 0);
        Thing("barrel", Vector3.Zero, barrel, wood);
        Thing("lamp", Vector3.Zero, crate, new Material("lamp", Color.Yellow, MaterialMode.Unlit));
        Thing("far crate", new Vector3(500, 0, 0), crate, wood);
        var mirrored = Thing("mirrored", Vector3.Zero, crate, wood);
        // A negative scale on one axis turns the triangles' winding round, so this crate cannot
        // share a draw with the others and is expected in a Mirrored group.
        mirrored.Transform.LocalScale = new Vector3(-1, 1, 1);
        var ghost = new Material("ghost", Color.White, MaterialMode.Dissolve);
        ghost.SetFloat(Material.DissolveProperty, 0.5f);
        Thing("building", Vector3.Zero, crate, ghost);
        // The copy has its own dissolve amount: setting it to 0 leaves the first material at 0.5.
        // At 0 the object is expected nowhere, neither in the buckets nor among the dissolves, nor
        // in the culled count.
        var gone = ghost.Copy();
        gone.SetFloat(Material.DissolveProperty, 0f);
        Thing("not begun", Vector3.Zero, crate, gone);
        // The material has no special mode; its alpha of 0.4 alone puts the crate in the
        // Transparent group.
        Thing("glass", Vector3.Zero, crate, new Material("glass", Color.White.WithAlpha(0.4f)));
        var tiles = new Material("tiles", Color.White) { Shader = ShaderKind.CellMask };
        Thing("combined tiles", Vector3.Zero, crate, tiles);
        new GameObject("figure").AddComponent<BlobShadow>();
        _loop.Step(1f / 60f);

        var collector = new SceneCollector();
        collector.Collect(_loop.Scene);
        var queue = new RenderQueue { ShadowMesh = crate };
        queue.Build(collector, ViewVolume.FromCamera(TopDownCamera()), null);

        // Sorted by flags and then by count, so the comparison does not depend on the order of the
        // opaque buckets. The five plain crates appear as one group of five.
        var groups = queue.Buckets.Select(b => (b.Mesh.Name, b.Flags, b.Count)).ToList();
        Assert.Equal(
        [
            ("crate", InstanceFlags.None, 5), ("barrel", InstanceFlags.None, 1), ("crate", InstanceFlags.Unlit, 1),
            ("crate", InstanceFlags.Mirrored, 1), ("crate", InstanceFlags.Transparent, 1),
        ], groups.OrderBy(g => g.Flags).ThenByDescending(g => g.Count).ToList());
        // Opaque groups come before the see-through one.
        Assert.Equal(InstanceFlags.Transparent, queue.Buckets[^1].Flags);
        // Index 4 is the last crate added, with red 0.1 * 4 = 0.4, which shows that colours stay
        // in step with their instances.
        var crates = queue.Buckets.First(b => b.Mesh == crate && b.Flags == InstanceFlags.None);
        Assert.Equal(new Color(0.4f, 0, 0), crates.Colors[4]);
        // Only the far crate counts as culled.
        Assert.Equal(1, queue.Culled);
        Assert.Equal(0.5f, Assert.Single(queue.Dissolves).Amount);
        Assert.Equal(1, queue.Shadows!.Count);
        // The tools' textured kinds draw on their own, with their textures.
        Assert.Same(tiles, Assert.Single(queue.Tools).Material);
    }

    [Fact]
    public void A_static_batch_replaces_its_parts_with_one_merged_instance()
    {
        var crate = new MeshBuilder().Box(Vector3.Zero, Vector3.One, Color.White).ToMesh("crate");
        var room = new GameObject("room");
        room.Transform.Position = new Vector3(2, 0, 0);
        // Every part has a material object of its own, though with equal settings, and the batch
        // must still merge them into one mesh.
        for (int i = 0; i < 10; i++) Thing("part" + i, new Vector3(i * 0.5f, 0, 0), crate, new Material("m", Color.Gray), room.Transform);
        var loose = Thing("loose", Vector3.Zero, crate, new Material("m", Color.Gray));
        room.AddComponent<StaticBatch>();
        _loop.Step(1f / 60f);

        var collector = new SceneCollector();
        collector.Collect(_loop.Scene);
        // The ten parts no longer show up as separate items; the loose crate, which is outside the
        // room, does.
        Assert.Same(loose, Assert.Single(collector.Items).Renderer);
        var queue = new RenderQueue();
        queue.Build(collector, ViewVolume.FromCamera(TopDownCamera()), null);
        Assert.Equal(2, queue.Buckets.Count);
        var merged = queue.Buckets.Single(b => b.Mesh != crate);
        // The merged mesh holds the triangles of all ten parts. Its one instance sits at the
        // room's position, so the parts' offsets must be inside the mesh itself.
        Assert.Equal(10 * crate.TriangleCount, merged.Mesh.TriangleCount);
        Assert.Equal(new Vector3(2, 0, 0), merged.Worlds[0].Translation);
    }

    [Fact]
    public void Mesh_particles_go_out_as_instances_of_their_mesh_in_their_colour()
    {
        var chunk = new MeshBuilder().Icosphere(Vector3.Zero, 0.5f, Color.White, 0).ToMesh("dig chunk");
        var fx = new GameObject("dust").AddComponent<ParticleEffect>();
        fx.EmitMesh = chunk;
        fx.BurstCount = 8;
        // With no speed and equal start and end colours, the expected colour does not depend on
        // the particles' age.
        fx.Speed = 0f;
        fx.SpeedJitter = 0f;
        fx.StartColor = fx.EndColor = new Color(0.4f, 0.3f, 0.2f);
        _loop.Step(1f / 60f);

        var collector = new SceneCollector();
        collector.Collect(_loop.Scene);
        var queue = new RenderQueue();
        // Particles are not collected from the scene's renderers: Build takes them from the effect
        // system given here, where the other tests pass null.
        queue.Build(collector, ViewVolume.FromCamera(TopDownCamera()), _loop.GetSystem<EffectSystem>());
        var bucket = Assert.Single(queue.Buckets);
        Assert.Same(chunk, bucket.Mesh);
        Assert.Equal(8, bucket.Count);
        Assert.Equal(InstanceFlags.None, bucket.Flags);
        Assert.All(bucket.Colors.ToArray(), c => Assert.Equal(new Color(0.4f, 0.3f, 0.2f), c));
    }
}
