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

    // Under the interface's veil (ScreenVeil): the same two, their colour then mixed with the veil's.
    private const string VeiledTexturedFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 veil;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            finalColor = vec4(c.rgb * (1.0 - veil.w) + veil.rgb, c.a);
        }
        """;

    private const string VeiledSolidFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform vec4 veil;
        out vec4 finalColor;
        void main() { finalColor = vec4(fragColor.rgb * (1.0 - veil.w) + veil.rgb, fragColor.a); }
        """;

    private Shader _solid;
    private bool _solidTried;
    private Shader _veiledTextured, _veiledSolid;
    private bool _veiledTried;
    private int _veilTexturedLoc = -1, _veilSolidLoc = -1;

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
        var veil = batch.Veil;
        int veiledVertices = veil.IsActive && VeiledPrograms() ? batch.VeiledVertices : 0;
        if (veiledVertices > 0)
        {
            var value = veil.ShaderValue;
            var white4 = Vector4.One;
            int unit0 = 0;
            for (int k = 0; k < 2; k++)
            {
                var shader = k == 0 ? _veiledTextured : _veiledSolid;
                Rlgl.EnableShader(shader.Id);
                Rlgl.SetUniformMatrix(shader.Locs[(int)ShaderLocationIndex.MatrixMvp], mvp);
                Rlgl.SetUniform(k == 0 ? _veilTexturedLoc : _veilSolidLoc, &value, (int)ShaderUniformDataType.Vec4, 1);
                Rlgl.SetUniform(shader.Locs[(int)ShaderLocationIndex.ColorDiffuse], &white4, (int)ShaderUniformDataType.Vec4, 1);
                Rlgl.SetUniform(shader.Locs[(int)ShaderLocationIndex.MapAlbedo], &unit0, (int)ShaderUniformDataType.Int, 1);
            }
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
        bool boundUnderVeil = false;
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
            bool underVeil = run.First < veiledVertices;
            if (run.Texture != bound || i == 0 || underVeil != boundUnderVeil)
            {
                uint wanted = underVeil
                    ? (run.Texture == blank ? _veiledSolid.Id : _veiledTextured.Id)
                    : solid != 0 && run.Texture == blank ? solid : textured;
                boundUnderVeil = underVeil;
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

    /// <summary>The two programs under a veil, built on first use; false where they do not build (the veil is then drawn as itself).</summary>
    private bool VeiledPrograms()
    {
        if (!_veiledTried)
        {
            _veiledTried = true;
            var textured = Raylib.LoadShaderFromMemory(null, VeiledTexturedFragment);
            var solid = Raylib.LoadShaderFromMemory(null, VeiledSolidFragment);
            uint fallback = Rlgl.GetShaderIdDefault();
            if (textured.Id != 0 && textured.Id != fallback && solid.Id != 0 && solid.Id != fallback)
            {
                _veiledTextured = textured;
                _veiledSolid = solid;
                _veilTexturedLoc = Raylib.GetShaderLocation(textured, "veil");
                _veilSolidLoc = Raylib.GetShaderLocation(solid, "veil");
            }
            else
            {
                if (textured.Id != 0 && textured.Id != fallback) Raylib.UnloadShader(textured);
                if (solid.Id != 0 && solid.Id != fallback) Raylib.UnloadShader(solid);
                Log.Warning("UI: the veiled programs did not build; a see-through full-screen colour is blended over the frame");
            }
        }
        return _veiledTextured.Id != 0;
    }

    /// <summary>False when the veiled programs cannot be had: then nothing may be drawn under a veil and the veil must be drawn itself.</summary>
    public bool CanVeil(bool loaded) => loaded && VeiledPrograms();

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
        if (_veiledTextured.Id != 0) Raylib.UnloadShader(_veiledTextured);
        if (_veiledSolid.Id != 0) Raylib.UnloadShader(_veiledSolid);
        _veiledTextured = _veiledSolid = default;
        _veiledTried = false;
    }
}
