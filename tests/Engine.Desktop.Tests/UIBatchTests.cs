using System.Numerics;
using Burrowkeeps.Engine.Desktop.UI;
using Burrowkeeps.Engine.UI;

namespace Burrowkeeps.Engine.Desktop.Tests;

public class UIBatchTests
{
    private static readonly ScissorBox ListBox = new(10, 20, 300, 400);
    private static readonly ScissorBox OtherBox = new(0, 0, 50, 50);

    // One quad of a texture, under the clip given or none.
    private static void Quad(UIBatch b, uint texture, float x, ScissorBox? clip = null)
    {
        if (clip is { } box) b.SetClip(box);
        else b.ClearClip();
        b.AddQuad(texture, new Vector2(x, 0), new Vector2(x, 10), new Vector2(x + 10, 10), new Vector2(x + 10, 0), 0, 0, 1, 1, 0xFFFFFFFF);
    }

    [Fact]
    public void Runs_split_where_the_texture_changes_and_keep_the_order_asked_for()
    {
        var b = new UIBatch();
        // Atlas, atlas, font, atlas: the last atlas quad is drawn over the text, so it is a run of its own.
        Quad(b, 7, 0);
        Quad(b, 7, 10);
        Quad(b, 9, 20);
        Quad(b, 7, 30);

        Assert.Equal(new[] { (7u, 0, 12), (9u, 12, 6), (7u, 18, 6) }, Runs(b));
        // The vertices follow the submission: each quad's first corner is its own x.
        var v = b.Vertices;
        Assert.Equal(new[] { 0f, 10f, 20f, 30f }, new[] { v[0].X, v[6].X, v[12].X, v[18].X });
        Assert.Equal(0, b.ScissorChanges);
    }

    [Fact]
    public void A_clip_change_starts_a_run_and_neighbours_under_one_clip_share_it()
    {
        var b = new UIBatch();
        Quad(b, 7, 0);
        Quad(b, 7, 10, ListBox); // a list's rows, all under its viewport
        Quad(b, 7, 20, ListBox);
        Quad(b, 9, 30, ListBox);
        Quad(b, 9, 40, OtherBox);
        Quad(b, 9, 50);

        var runs = b.Runs.ToArray();
        Assert.Equal(5, runs.Length);
        Assert.Equal((false, 6), (runs[0].Clipped, runs[0].Count));
        Assert.Equal((true, ListBox, 12), (runs[1].Clipped, runs[1].Scissor, runs[1].Count));
        Assert.Equal((true, ListBox, 9u), (runs[2].Clipped, runs[2].Scissor, runs[2].Texture));
        Assert.Equal((true, OtherBox), (runs[3].Clipped, runs[3].Scissor));
        Assert.False(runs[4].Clipped);
        // Set, (same box: none), other box, lifted.
        Assert.Equal(3, b.ScissorChanges);
    }

    [Fact]
    public void Triangles_join_the_run_of_quads_and_clear_starts_a_fresh_frame()
    {
        var b = new UIBatch();
        Quad(b, 7, 0);
        var c = new UIVertex(Vector2.Zero, 0, 0, 0xFFFFFFFF);
        b.AddTriangle(7, c, c, c);
        Assert.Equal(new[] { (7u, 0, 9) }, Runs(b));

        b.Clear();
        Assert.Equal(0, b.VertexCount);
        Quad(b, 7, 0, ListBox);
        b.Clear();
        // The clip of the last frame does not carry over.
        Quad(b, 7, 0);
        Assert.False(b.Runs[0].Clipped);
    }

    [Fact]
    public void No_run_reaches_across_the_end_of_what_lies_under_the_veil_and_clear_lifts_the_veil()
    {
        var b = new UIBatch { Veil = ScreenVeil.Of(new Color(0, 0, 0, 0.5f)) };
        b.VeilAll();
        Quad(b, 7, 0);
        Quad(b, 7, 10);
        b.EndVeiled();
        // Same texture, same clip: still a run of its own, drawn over the veil.
        Quad(b, 7, 20);
        Quad(b, 7, 30);

        Assert.Equal(new[] { (7u, 0, 12), (7u, 12, 12) }, Runs(b));
        Assert.Equal(12, b.VeiledVertices);

        b.Clear();
        Assert.False(b.Veil.IsActive);
        Assert.Equal(0, b.VeiledVertices);
    }

    [Fact]
    public void The_batch_grows_past_its_first_size_without_losing_runs()
    {
        var b = new UIBatch();
        for (int i = 0; i < 3_000; i++) Quad(b, (uint)(i % 2), i);
        Assert.Equal(3_000, b.RunCount);
        Assert.Equal(18_000, b.VertexCount);
        Assert.Equal(2_999f, b.Vertices[^6].X);
        Assert.Equal(17_994, b.Runs[^1].First);
    }

    [Theory]
    // x, y, width, height of a clip (y up) on a 1280-high target -> the GL box.
    [InlineData(0f, 0f, 720f, 1280f, 0, 0, 720, 1280)]
    [InlineData(10.5f, 100.25f, 200.2f, 300.6f, 10, 100, 201, 301)]
    [InlineData(10.9f, 100.9f, 20.2f, 20.2f, 10, 101, 21, 21)]
    public void Scissor_boxes_round_as_the_clip_always_did(float x, float y, float w, float h, int bx, int by, int bw, int bh)
    {
        Assert.Equal(new ScissorBox(bx, by, bw, bh), ScissorBox.FromClip(new Rect(x, y, w, h), 1280));
    }

    [Theory]
    // A box of the virtual screen -> the window pixels it covers when the frame is drawn at the window's scale.
    [InlineData(0, 0, 720, 1280, 0.75f, 0, 0, 540, 960)]
    [InlineData(10, 21, 3, 3, 0.75f, 7, 15, 3, 3)] // 7.5..9.75 and 15.75..18: partly covered pixels count
    [InlineData(100, 200, 40, 40, 1.5f, 150, 300, 60, 60)]
    public void A_scissor_box_scaled_to_the_window_keeps_every_pixel_it_touches(int x, int y, int w, int h, float scale, int bx, int by, int bw, int bh)
    {
        Assert.Equal(new ScissorBox(bx, by, bw, bh), new ScissorBox(x, y, w, h).ScaledBy(scale));
    }

    private static (uint, int, int)[] Runs(UIBatch b)
    {
        var list = new List<(uint, int, int)>();
        foreach (var r in b.Runs) list.Add((r.Texture, r.First, r.Count));
        return list.ToArray();
    }
}
