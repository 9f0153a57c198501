using Burrowkeeps.Engine;
using Xunit;

namespace Burrowkeeps.Game.Tests.Tools;

public sealed class ToolsSceneTests : GameTestBase
{
    [Fact]
    public void TheSceneCombinesItsGridsInFewMeshesAndDrawsTheFieldInOneCall()
    {
        var scene = ToolsScene.Build(Loop);
        for (int i = 0; i < 3; i++) Loop.Step(1f / 60f);

        Assert.True(Logs.Contains("成功合并 2499 个网格实例，总顶点数: 59976"));
        Assert.Equal(2, scene.Combiner.meshFilterCTR!.MeshFilterInUsed.Count);
        Assert.Single(scene.AtlasGrid.meshFilterCTR!.MeshFilterInUsed);
        Assert.Equal(1, Graphics.LastFrame.DrawCalls);
        Assert.Equal(10000L * 24, Graphics.LastFrame.Vertices);
        Assert.True(Logs.Contains("Tools scene: combined 2500 tiles in 2 meshes (2 draw calls), instanced 10000 copies (1 draw call)"));

        // The hole in the corner and the red column are in the grid's textures.
        var mask = scene.GridMaterial.GetTexture("_ShowTex")!;
        Assert.Equal(0f, mask.GetPixel(4, 4).R);
        Assert.Equal(1f, mask.GetPixel(5, 4).R);
        var colours = scene.GridMaterial.GetTexture("_ShowTex_Color")!;
        Assert.Equal(Color.Red, colours.GetPixel(scene.Combiner.TextChangeIndex.x, 20));

        // Every one of the 16 tiles is chosen somewhere on the atlas grid.
        var index = scene.AtlasMaterial.GetTexture("_MainTexAtlas16_Index")!;
        var seen = new HashSet<int>();
        for (int x = 0; x < index.Width; x++)
            for (int y = 0; y < index.Height; y++) seen.Add((int)MathF.Round(index.GetPixel(x, y).R * 15f));
        Assert.Equal(16, seen.Count);
        Assert.True(scene.Ribbon.Mesh!.VertexCount > 0);
    }
}
