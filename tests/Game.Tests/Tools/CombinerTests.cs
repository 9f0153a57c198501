/*
 * Covers merging many copies of one mesh into few and exporting a mesh as OBJ text. MeshCombiner
 * bakes the placement of the instances into combined meshes and splits long lists over several;
 * the MeshFilterCTR pool holds the objects that show them and destroys the old generated meshes
 * when it recycles. The last two tests reach the same code through the components MeshCombinerTest
 * and SingleMeshCombiner, which also involve materials and colours. Quad, Instances and Pool
 * supply the inputs.
 */
using System.Numerics;
using Burrowkeeps.Engine;
using Xunit;

namespace Burrowkeeps.Game.Tests.Tools;

public sealed class CombinerTests : GameTestBase
{
    private static Mesh Quad() => new("Quad",
        [new(0, 0, 0), new(0, 0, 1), new(1, 0, 1), new(1, 0, 0)],
        [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY], [], [0, 1, 2, 0, 2, 3]);

    private static List<MeshCombiner.MeshInstance> Instances(int n)
    {
        var list = new List<MeshCombiner.MeshInstance>(n);
        for (int i = 0; i < n; i++) list.Add(new MeshCombiner.MeshInstance(new Vector3(i, 0, 0), Quaternion.Identity, Vector3.One, new Vector2(i, 0)));
        return list;
    }

    private static MeshFilterCTR Pool() => new GameObject("pool").AddComponent<MeshFilterCTR>();

    [Fact]
    public void FiveThousandCubesSplitIntoThreeMeshesBelowTheLimit()
    {
        var pool = Pool();
        MeshCombiner.CreatNewMesh(Mesh.Primitive(PrimitiveShape.Box), Instances(5000), pool);
        Assert.True(Logs.Contains("PerGroup：2499 DivideGroup：3"));
        // A box has 24 vertices, so a full group is 2499 x 24 = 59976, and 5000 - 2 x 2499 leaves
        // 2 copies for the third mesh. Exactly 2499 copies make one group, with no empty one after
        // it.
        Assert.Equal([2499 * 24, 2499 * 24, 2 * 24], pool.MeshFilterInUsed.Select(f => f.SharedMesh!.VertexCount));
        Assert.True(Logs.Contains("成功合并 2499 个网格实例，总顶点数: 59976"));
        Assert.Equal(1, MeshCombiner.Grouping(24, 2499).Groups);
    }

    [Fact]
    public void ASourceTooBigForOneCopyGivesNoMeshButStillRecyclesThePool()
    {
        var pool = Pool();
        MeshCombiner.CreatNewMesh(Quad(), Instances(2), pool);
        var old = pool.MeshFilterInUsed[0].SharedMesh!;
        var big = new Mesh("Big", new Vector3[40000], [], [], []);
        // The group size comes to 0 here, and the group count must then be 0 too instead of a
        // division by it. The earlier mesh still has to go, so recycling cannot depend on a new
        // mesh being made.
        MeshCombiner.CreatNewMesh(big, Instances(3), pool);
        Assert.Empty(pool.MeshFilterInUsed);
        Assert.True(old.IsDestroyed);
        Assert.True(Logs.Contains("PerGroup：0 DivideGroup：0"));
    }

    [Fact]
    public void TwoQuadsKeepTheSourcePatternAndCarryTheirCells()
    {
        var list = Instances(2);
        list[1].customUV2 = new Vector2(3, 4);
        var m = MeshCombiner.CombineMeshes(Quad(), list)!;
        Assert.Equal("Combined Mesh", m.Name);
        Assert.Equal(8, m.VertexCount);
        // The second copy repeats the pattern shifted by the 4 vertices before it, and its cell is
        // written to the UV2 of its own vertices, 4 to 7.
        Assert.Equal([0, 1, 2, 0, 2, 3, 4, 5, 6, 4, 6, 7], m.GetTriangles(0));
        Assert.Equal(new Vector2(0, 0), m.UV2[0]);
        Assert.Equal(new Vector2(3, 4), m.UV2[7]);
        Assert.Equal(new Vector3(1, 0, 1), m.Positions[5]);
    }

    [Fact]
    public void NormalsStayUnitAndPerpendicularUnderNonUniformScale()
    {
        // A slope: its normal must lean more when the slope is stretched along x.
        var slope = new Mesh("Slope", [new(0, 0, 0), new(0, 0, 1), new(1, 1, 0)], [], [], [0, 1, 2]);
        // The stretched slope runs along (4, 1, 0), so its normal is (-1, 4, 0) before
        // normalizing. Scaling the old normal (-1, 1, 0) like a position would give (-4, 1, 0),
        // whose dot product with the slope is -15; dividing by the scale gives 0.
        var inst = new MeshCombiner.MeshInstance(Vector3.Zero, Quaternion.Identity, new Vector3(4, 1, 1), Vector2.Zero);
        var m = MeshCombiner.CombineMeshes(slope, [inst])!;
        var n = m.Normals[0];
        Assert.Equal(1f, n.Length(), 4);
        var p = m.Positions;
        Assert.Equal(0f, Vector3.Dot(n, p[2] - p[0]), 4);
        Assert.Equal(0f, Vector3.Dot(n, p[1] - p[0]), 4);
    }

    [Fact]
    public void TooManyVerticesForSixteenBitIndicesAreRefused()
    {
        // 2800 x 24 = 67200 vertices are more than a 16-bit index can address. CombineMeshes does
        // no splitting of its own and answers with null, as it does for a missing source or an
        // empty list.
        Assert.Null(MeshCombiner.CombineMeshes(Mesh.Primitive(PrimitiveShape.Box), Instances(2800)));
        Assert.True(Logs.Contains("16-bit"));
        Assert.Null(MeshCombiner.CombineMeshes(null, Instances(1)));
        Assert.True(Logs.Contains("源网格为空！"));
        Assert.Null(MeshCombiner.CombineMeshes(Quad(), []));
        Assert.True(Logs.Contains("没有要合并的网格实例！"));
    }

    [Fact]
    public void ThePoolReusesItsObjectsAndKeepsAssetMeshes()
    {
        var pool = Pool();
        MeshCombiner.CreatNewMesh(Quad(), Instances(2), pool);
        var first = pool.MeshFilterInUsed[0];
        var combined = first.SharedMesh!;
        MeshCombiner.CreatNewMesh(Quad(), Instances(2), pool);
        // The second call takes the recycled object back instead of adding a child, but the
        // combined mesh it held before is destroyed.
        Assert.Same(first, pool.MeshFilterInUsed[0]);
        Assert.True(combined.IsDestroyed);
        Assert.Equal(1, pool.Transform.ChildCount);

        var asset = Quad();
        pool.MeshFilterInUsed[0].SharedMesh = asset;
        // An asset mesh may have other users, so recycling lets go of it without destroying it; a
        // name with (Instance) marks a mesh that is not an asset.
        pool.RecycleAllMeshFilter();
        Assert.False(asset.IsDestroyed);
        Assert.False(first.GameObject.ActiveSelf);
        Assert.Equal("MeshFileter", first.GameObject.Name);
        Assert.True(MeshFilterCTR.IsAssetMesh(asset));
        Assert.False(MeshFilterCTR.IsAssetMesh(new Mesh("Rock (Instance)")));
        Assert.False(MeshFilterCTR.IsAssetMesh(null));
    }

    [Fact]
    public void CellsRoundHalvesToEvenAndARepeatedCellKeepsTheLast()
    {
        // Halves go to the even neighbour: 2.5 becomes 2 and 3.5 becomes 4, so this instance lands
        // in the same cell as b, and the later of the two wins.
        var a = new MeshCombiner.MeshInstance(Vector3.Zero, Quaternion.Identity, Vector3.One, new Vector2(2.5f, 3.5f), Color.Red, Color.Gray);
        var b = new MeshCombiner.MeshInstance(Vector3.Zero, Quaternion.Identity, Vector3.One, new Vector2(2f, 4f), Color.Blue, Color.White);
        var colours = MeshCombiner.GetColorMes([a]);
        Assert.Equal(Color.Red, colours[new Vector2Int(2, 4)]);
        Assert.Equal(Color.White, MeshCombiner.GetSColorMes([a, b])[new Vector2Int(2, 4)]);
        Assert.Equal(Color.Blue, MeshCombiner.GetColorMes([a, b])[new Vector2Int(2, 4)]);
    }

    [Fact]
    public void ObjTextFacesOutwardAndNamesOnlyLinesThatExist()
    {
        var tri = new Mesh("Tri", [new(1, 2, 3), new(4, 5, 6), new(7, 8, 9)], [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ], [], [0, 1, 2]);
        // X is negated, which mirrors the mesh, so the winding turns from 1 2 3 to 1 3 2 to keep
        // faces outward. OBJ counts from 1, and without UVs the face leaves the middle index
        // empty.
        Assert.Equal("v -1 2 3\nv -4 5 6\nv -7 8 9\nvn 0 0 1\nvn 0 0 1\nvn 0 0 1\nf 1//1 3//3 2//2\n", MeshSaver.MeshToOBJ(tri));
        tri.SetUVs(0, [new(0, 0), new(1f / 3f, 0), new(0, 1)]);
        var text = MeshSaver.MeshToOBJ(tri);
        Assert.Contains("vt 0.3333333 0\n", text);
        Assert.EndsWith("f 1/1/1 3/3/3 2/2/2\n", text);
    }

    [Theory]
    [InlineData("grid", "grid.obj")]
    [InlineData("../../etc/evil", "evil.obj")]
    [InlineData("/tmp/abs", "abs.obj")]
    [InlineData("..", "Mesh.obj")]
    public void SavedMeshesStayInTheDataFolder(string name, string file)
    {
        var dir = Directory.CreateTempSubdirectory("objsave").FullName;
        try
        {
            MeshSaver.DataFolder = dir;
            var path = MeshSaver.SaveMeshAsOBJ(Quad(), name);
            Assert.Equal(Path.Combine(dir, file), path);
            Assert.True(File.Exists(path));
            Assert.True(Logs.Contains("Mesh saved to: " + path));
        }
        finally
        {
            // DataFolder is static, so it is put back even after a failed assertion; a later save
            // would otherwise aim at the deleted folder.
            MeshSaver.DataFolder = ".";
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void TestComponentBuildsAGridMasksItsCornerAndTintsAColumn()
    {
        var go = new GameObject("test");
        var material = new Material("m", Color.White);
        var t = go.AddComponent<MeshCombinerTest>();
        t.material = material;
        t.meshFilterCTR = go.AddComponent<MeshFilterCTR>();
        t.texture2DCTR = go.AddComponent<Texture2DCTR>();
        t.texture2DCTR_Color = go.AddComponent<Texture2DCTR>();
        t.sourceMesh = Quad();
        t.Size = new Vector2Int(6, 6);
        t.TextChangeIndex = new Vector2Int(2, 0);
        t.TestCreatMeshInstances = true;
        t.CreateNewTex = true;
        t.TestChangeColor = true;
        t.RunToggles();
        // The requests are split over two runs so that the point is added after the mask texture
        // has been asked for and before the mesh is combined.
        t.texture2DCTR.AddPoint(new Vector2Int(5, 5));
        t.ClickToCombinerMesh = true;
        t.RangeAddPointTOTex = true;
        t.CreateNewColorTex = true;
        t.RunToggles();

        Assert.Equal(36, t.meshInstances.Count);
        Assert.Single(t.meshFilterCTR.MeshFilterInUsed);
        var mask = material.GetTexture("_ShowTex")!;
        Assert.Equal(1f, mask.GetPixel(5, 5).R);
        Assert.Equal(0f, mask.GetPixel(4, 4).R);
        var colour = material.GetTexture("_ShowTex_Color")!;
        Assert.Equal(Color.Red, colour.GetPixel(2, 3));
        Assert.Equal(128 / 255f, colour.GetPixel(3, 3).R, 3);
        Assert.False(t.ClickToCombinerMesh || t.RangeAddPointTOTex);

        t.SaveMeshToLocal = true;
        t.RunToggles();
        // This request is not cleared by a run, unlike the two checked above, so two runs log the
        // message twice.
        t.RunToggles();
        Assert.Equal(2, Logs.Lines.Count(l => l.Message == "暂时不支持"));
    }

    [Fact]
    public void SingleCombinerNeedsTheClipKeywordAndRecordsItsColours()
    {
        var go = new GameObject("single");
        var target = new GameObject("target");
        var material = new Material("m", Color.White);
        target.AddComponent<MeshRenderer>().SharedMaterial = material;
        var single = go.AddComponent<SingleMeshCombiner>();
        single.meshFilter = target.AddComponent<MeshFilter>();
        single.meshFilterCTR = go.AddComponent<MeshFilterCTR>();
        single.mesh = Quad();
        single.AddSingleItem(Vector3.Zero, Quaternion.Identity, Vector3.One, Vector2.Zero, Color.Red);
        Assert.True(single.Has_Color);
        Assert.False(single.Has_SColor);
        Assert.Equal(Color.White, single.meshInstances[0]._SColor);

        single.DoMeshCombinAndCreatText();
        Assert.True(Logs.Contains("材质球没有开启特性"));
        Assert.Empty(single.meshFilterCTR.MeshFilterInUsed);

        // Without this keyword the combiner logs and builds nothing; with it the two quads make 2
        // x 4 = 8 vertices.
        material.EnableKeyword("_Use_TexClip");
        single.AddSingleItem(Vector3.One, Quaternion.Identity, Vector3.One, Vector2.One, Color.Red, Color.Gray);
        single.DoMeshCombinAndCreatText();
        Assert.Same(material, single.material);
        Assert.Equal(8, single.meshFilterCTR.MeshFilterInUsed[0].SharedMesh!.VertexCount);
        single.ClearAll();
        Assert.False(single.Has_Color || single.Has_SColor);
        Assert.Equal(2, single.meshInstances.Count);
    }
}
