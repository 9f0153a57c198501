using System.Numerics;
using Raylib_cs;

namespace Burrowkeeps.Engine.Desktop.UI;

/// <summary>
/// Draws a <see cref="UIBatch"/> with raylib's default shader: the frame's vertices go up in one
/// buffer write, then each run is one draw of its stretch, binding its texture and setting the
/// scissor only where they change from the run before. Runs on raylib's blank white texture (solid
/// panels, backdrops, masks) draw with a program that only passes the vertex colour on: the same
/// pixels (the texture's texel is exactly one), without a texture read for each of them.
/// </summary>
internal sealed unsafe class UIBatchRenderer : IDisposable
{
    private const int GlFloat = 0x1406;
    private const int GlUnsignedByte = 0x1401;
    private static readonly int Stride = sizeof(UIVertex);

    // Raylib's default vertex shader feeds it; its attribute names are bound to the default slots.
    private const string SolidFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
        """;

    private Shader _solid;
    private bool _solidTried;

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
        var mvp = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        uint blank = Rlgl.GetTextureIdDefault();
        uint solid = SolidProgram();
        if (solid != 0)
        {
            Rlgl.EnableShader(solid);
            Rlgl.SetUniformMatrix(_solid.Locs[(int)ShaderLocationIndex.MatrixMvp], mvp);
        }
        uint textured = Rlgl.GetShaderIdDefault();
        Rlgl.EnableShader(textured);
        uint program = textured;
        Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixMvp], mvp);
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
                uint wanted = solid != 0 && run.Texture == blank ? solid : textured;
                if (wanted != program)
                {
                    Rlgl.EnableShader(wanted);
                    program = wanted;
                }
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

    /// <summary>The solid-colour program, built on first use; 0 where it does not build (every run then samples).</summary>
    private uint SolidProgram()
    {
        if (!_solidTried)
        {
            _solidTried = true;
            var shader = Raylib.LoadShaderFromMemory(null, SolidFragment);
            if (shader.Id != 0 && shader.Id != Rlgl.GetShaderIdDefault()) _solid = shader;
            else Log.Warning("UI: the solid-colour program did not build; solid quads sample the blank texture");
        }
        return _solid.Id;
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

    public void Dispose()
    {
        Release();
        if (_solid.Id != 0) Raylib.UnloadShader(_solid);
        _solid = default;
        _solidTried = false;
    }
}
