using System.Numerics;
using Raylib_cs;

namespace Burrowkeeps.Engine.Desktop.UI;

/// <summary>
/// Draws a <see cref="UIBatch"/> with raylib's default shader: the frame's vertices go up in one
/// buffer write, then each run is one draw of its stretch, binding its texture and setting the
/// scissor only where they change from the run before.
/// </summary>
internal sealed unsafe class UIBatchRenderer : IDisposable
{
    private const int GlFloat = 0x1406;
    private const int GlUnsignedByte = 0x1401;
    private static readonly int Stride = sizeof(UIVertex);

    private uint _vao;
    private uint _vbo;
    private int _capacity; // in vertices

    /// <summary>Framebuffer pixels per virtual pixel, for the scissor boxes (kept in virtual pixels).</summary>
    public float PixelScale { get; set; } = 1f;

    public void Draw(UIBatch batch)
    {
        var runs = batch.Runs;
        if (runs.Length == 0) return;
        // Whatever raylib still holds was asked for before the UI, so it is drawn first.
        Rlgl.DrawRenderBatchActive();
        var vertices = batch.Vertices;
        if (vertices.Length > _capacity) Allocate(vertices.Length);
        fixed (UIVertex* p = vertices) Rlgl.UpdateVertexBuffer(_vbo, p, vertices.Length * Stride, 0);

        int* locs = Rlgl.GetShaderLocsDefault();
        Rlgl.EnableShader(Rlgl.GetShaderIdDefault());
        Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixMvp], Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection()));
        var white = Vector4.One;
        Rlgl.SetUniform(locs[(int)ShaderLocationIndex.ColorDiffuse], &white, (int)ShaderUniformDataType.Vec4, 1);
        int unit = 0;
        Rlgl.SetUniform(locs[(int)ShaderLocationIndex.MapAlbedo], &unit, (int)ShaderUniformDataType.Int, 1);
        Rlgl.EnableVertexArray(_vao);
        Rlgl.ActiveTextureSlot(0);

        bool clipped = false;
        var box = default(ScissorBox);
        uint bound = 0;
        for (int i = 0; i < runs.Length; i++)
        {
            var run = runs[i];
            if (run.Clipped != clipped || (clipped && run.Scissor != box))
            {
                if (run.Clipped)
                {
                    if (!clipped) Rlgl.EnableScissorTest();
                    SetScissor(run.Scissor);
                }
                else Rlgl.DisableScissorTest();
                clipped = run.Clipped;
                box = run.Scissor;
            }
            if (run.Texture != bound || i == 0)
            {
                Rlgl.EnableTexture(run.Texture);
                bound = run.Texture;
            }
            Rlgl.DrawVertexArray(run.First, run.Count);
        }

        if (clipped) Rlgl.DisableScissorTest();
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    private void SetScissor(ScissorBox box)
    {
        if (PixelScale != 1f) box = box.ScaledBy(PixelScale);
        Rlgl.Scissor(box.X, box.Y, box.Width, box.Height);
    }

    /// <summary>A vertex array over one dynamic buffer laid out as <see cref="UIVertex"/>, with room for at least the count.</summary>
    private void Allocate(int vertices)
    {
        Release();
        _capacity = Math.Max(6 * 1024, (int)BitOperations.RoundUpToPowerOf2((uint)vertices));
        int* locs = Rlgl.GetShaderLocsDefault();
        _vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(_vao);
        _vbo = Rlgl.LoadVertexBuffer(null, _capacity * Stride, true);
        Attribute((uint)locs[(int)ShaderLocationIndex.VertexPosition], 2, GlFloat, false, 0);
        Attribute((uint)locs[(int)ShaderLocationIndex.VertexTexcoord01], 2, GlFloat, false, 8);
        Attribute((uint)locs[(int)ShaderLocationIndex.VertexColor], 4, GlUnsignedByte, true, 16);
        Rlgl.DisableVertexArray();
    }

    private static void Attribute(uint location, int components, int type, bool normalized, int offset)
    {
        Rlgl.SetVertexAttribute(location, components, type, normalized, Stride, offset);
        Rlgl.EnableVertexAttribute(location);
    }

    private void Release()
    {
        if (_vao != 0) Rlgl.UnloadVertexArray(_vao);
        if (_vbo != 0) Rlgl.UnloadVertexBuffer(_vbo);
        _vao = _vbo = 0;
        _capacity = 0;
    }

    public void Dispose() => Release();
}
