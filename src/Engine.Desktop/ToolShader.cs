namespace Burrowkeeps.Engine.Desktop;

/// <summary>
/// The textured kinds of the rendering tools, one program with a kind switch, drawn per renderer
/// (there are few of them: combined grids, ribbons). Cell mask: the cell in the second texture
/// channel picks one texel of "_ShowTex" (cleared cells are cut away) and, when bound, of
/// "_ShowTex_Color" (the cell's colour) and "_ShowTex_ShadowColor" (its colour in shade); the atlas
/// reads "_MainTexAtlas16_Index" at the cell (red times 15) and shows that tile of a 4 x 4
/// "_MainTex". Ribbon: "_MainTex" at the first channel, offset and scaled (the offset scrolls it).
/// Light is the scene shader's sun over ambient, worked out per vertex.
/// </summary>
internal static class ToolShader
{
    public const string Vertex = "#version 330\n" + LitShader.Placement + VertexBody;

    private const string VertexBody = """
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec2 vertexTexCoord;
        in vec2 vertexTexCoord2;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;
        uniform vec4 mainST;
        out vec2 fragUV;
        out vec2 fragCell;
        out vec4 fragColor;
        out float fragSun;
        out vec3 fragAmbient;
        void main()
        {
            vec4 tint;
            mat4 m = instanceMatrix(instanceTransform, tint);
            vec4 world = m * vec4(vertexPosition, 1.0);
            vec3 n = instanceNormal(m, vertexNormal);
            fragSun = max(dot(n, -lightDir), 0.0);
            fragAmbient = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5);
            fragColor = vertexColor * tint;
            fragUV = vertexTexCoord * mainST.xy + mainST.zw;
            fragCell = vertexTexCoord2;
            gl_Position = mvp * world;
        }
        """;

    public const string Fragment = """
        #version 330
        in vec2 fragUV;
        in vec2 fragCell;
        in vec4 fragColor;
        in float fragSun;
        in vec3 fragAmbient;
        uniform int kind;
        uniform vec3 lightColor;
        uniform sampler2D _MainTex;
        uniform sampler2D _ShowTex;
        uniform sampler2D _ShowTex_Color;
        uniform sampler2D _ShowTex_ShadowColor;
        uniform sampler2D _MainTexAtlas16_Index;
        uniform vec2 cellTexSize;
        uniform int hasMask;
        uniform int hasColor;
        uniform int hasShadowColor;
        uniform int hasAtlas;
        uniform vec4 veil;
        out vec4 finalColor;
        void main()
        {
            vec4 base = fragColor;
            vec3 shade = vec3(1.0);
            if (kind == 1)
            {
                // Textures clamp at their edges: the strip repeats its picture along its length itself.
                base *= texture(_MainTex, fract(fragUV));
            }
            else
            {
                // One texel per cell; cells are whole numbers, halves round up.
                vec2 texel = (floor(fragCell + 0.5) + 0.5) / max(cellTexSize, vec2(1.0));
                if (hasMask == 1 && texture(_ShowTex, texel).r < 0.5) discard;
                if (hasColor == 1) base *= texture(_ShowTex_Color, texel);
                if (hasShadowColor == 1) shade = texture(_ShowTex_ShadowColor, texel).rgb;
                if (hasAtlas == 1)
                {
                    float index = floor(texture(_MainTexAtlas16_Index, texel).r * 15.0 + 0.5);
                    vec2 tile = vec2(mod(index, 4.0), floor(index / 4.0));
                    base *= texture(_MainTex, (tile + fract(fragUV)) / 4.0);
                }
            }
            vec3 light = fragAmbient * shade + lightColor * fragSun;
            finalColor = vec4(min(base.rgb * light, vec3(1.0)) * (1.0 - veil.w) + veil.rgb, base.a);
        }
        """;
}
