/*
 * Builds the tools scene on the test loop and checks it through its log lines, its mesh filters,
 * the last frame's draw figures and pixels read back from its material textures. The first test
 * looks at the scene as built; the second presses its buttons by object name and reads the same
 * textures again. The second also points the static MeshSaver.DataFolder at a temporary folder and
 * has to set it back.
 */
using Burrowkeeps.Engine;
using Burrowkeeps.Engine.UI;
using Xunit;

namespace Burrowkeeps.Game.Tests.Tools;

public sealed class ToolsSceneTests : GameTestBase
{
    [Fact]
    public void TheSceneCombinesItsGridsInFewMeshesAndDrawsTheFieldInOneCall()
    {
        var scene = ToolsScene.Build(Loop);
        for (int i = 0; i < 3; i++) Loop.Step(1f / 60f);

        // 2499 instances of 24 vertices make 59976, which leaves one of the 2500 tiles for the
        // second mesh.
        Assert.True(Logs.Contains("成功合并 2499 个网格实例，总顶点数: 59976"));
        Assert.Equal(2, scene.Combiner.meshFilterCTR!.MeshFilterInUsed.Count);
        Assert.Single(scene.AtlasGrid.meshFilterCTR!.MeshFilterInUsed);
        Assert.Equal(1, Graphics.LastFrame.DrawCalls);
        // The single draw call carries the whole field: 10000 copies of 24 vertices are 240000.
        Assert.Equal(10000L * 24, Graphics.LastFrame.Vertices);
        Assert.True(Logs.Contains("Tools scene: combined 2500 tiles in 2 meshes (2 draw calls), instanced 10000 copies (1 draw call)"));

        // The hole in the corner and the red column are in the grid's textures.
        var mask = scene.GridMaterial.GetTexture("_ShowTex")!;
        // The hole is 5 wide, so x = 4 is its last column and x = 5 the first one outside.
        Assert.Equal(0f, mask.GetPixel(4, 4).R);
        Assert.Equal(1f, mask.GetPixel(5, 4).R);
        var colours = scene.GridMaterial.GetTexture("_ShowTex_Color")!;
        Assert.Equal(Color.Red, colours.GetPixel(scene.Combiner.TextChangeIndex.x, 20));

        // Every one of the 16 tiles is chosen somewhere on the atlas grid.
        var index = scene.AtlasMaterial.GetTexture("_MainTexAtlas16_Index")!;
        var seen = new HashSet<int>();
        // The red channel holds the tile number divided by 15, so 0.2 reads back as tile 3;
        // rounding absorbs the texture's loss of precision.
        for (int x = 0; x < index.Width; x++)
            for (int y = 0; y < index.Height; y++) seen.Add((int)MathF.Round(index.GetPixel(x, y).R * 15f));
        Assert.Equal(16, seen.Count);
        Assert.True(scene.Ribbon.Mesh!.VertexCount > 0);
    }

    [Fact]
    public void TheButtonsFlipTheToolsAndSaveTheMeshInTheDataFolder()
    {
        var dir = Directory.CreateTempSubdirectory("toolsobj").FullName;
        MeshSaver.DataFolder = dir;
        try
        {
            var scene = ToolsScene.Build(Loop);
            Loop.Step(1f / 60f);
            void Press(string label) => GameObject.FindByName("Button " + label, true)!.GetComponent<Button>()!.OnClick.Invoke();

            // Read before the press, because the press moves the column 7 further; the remainder
            // below wraps it past the grid's edge.
            int column = scene.Combiner.TextChangeIndex.x;
            Press("Red column");
            Loop.Step(1f / 60f);
            var colours = scene.GridMaterial.GetTexture("_ShowTex_Color")!;
            Assert.Equal(Color.Red, colours.GetPixel((column + 7) % ToolsScene.GridSide, 3));

            Press("New mask");
            // The new mask has filled the corner that was a hole; clearing and combining must open
            // it again.
            Assert.Equal(1f, scene.GridMaterial.GetTexture("_ShowTex")!.GetPixel(0, 0).R);
            Press("Clear 5×5");
            Press("Combine");
            Loop.Step(1f / 60f);
            Assert.Equal(0f, scene.GridMaterial.GetTexture("_ShowTex")!.GetPixel(0, 0).R);
            Assert.Equal(2, scene.Combiner.meshFilterCTR!.MeshFilterInUsed.Count);

            Press("Colour layer");
            Press("Atlas index");
            Assert.Null(scene.AtlasMaterial.GetTexture("_ShowTex_Color"));
            Press("Save OBJ");
            Assert.True(File.Exists(Path.Combine(dir, "AtlasGrid.obj")));
            Assert.True(Logs.Contains("Mesh saved to: " + Path.Combine(dir, "AtlasGrid.obj")));
        }
        finally
        {
            MeshSaver.DataFolder = ".";
            Directory.Delete(dir, true);
        }
    }
}
