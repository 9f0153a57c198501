namespace Burrowkeeps.Engine.Desktop;

/// <summary>
/// The shading of the 3D pass, drawn instanced. Each instance's matrix carries its colour in the row
/// an affine transform leaves unused (0, 0, 0, 1), so repeated meshes in many colours still go out in
/// one call; the vertex shader takes the colour out and puts the row back.
///
/// Light: the sun (Lambert) over a sky-to-ground ambient outdoors; under ground the indoor mix (the
/// rooms' warm lamps from the front, darker and cooler with depth) takes over; fog fades the far
/// ground; an interface veil over the whole screen (<see cref="ScreenVeil"/>) is mixed in last. Every face is flat, so light worked out at its corners is the light across it: the vertex
/// shader does it all and the fragment shader only writes the colour, which on a software renderer
/// is where the time goes. Modes: 0 unlit (lamps, screens, shadows), 1 lit, 2 lit and dissolving
/// from the bottom up with a glowing edge (its own variant, since only it may discard: a shader that
/// can discard loses the early depth test). raylib fills mvp by that name; positions arrive mirrored
/// into its space.
/// </summary>
internal static class LitShader
{
    /// <summary>
    /// The placing of one instance, shared by every instanced program: the colour comes out of the
    /// matrix's spare row, the row goes back to (0, 0, 0, 1). For a turned and scaled matrix the
    /// inverse transpose is the matrix over its squared scales, far cheaper per vertex than inverting.
    /// </summary>
    public const string Placement = """
        mat4 instanceMatrix(mat4 m, out vec4 tint)
        {
            tint = vec4(m[0][3], m[1][3], m[2][3], m[3][3]);
            m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;
            return m;
        }

        vec3 instanceNormal(mat4 m, vec3 normal)
        {
            mat3 r = mat3(m);
            vec3 s2 = vec3(dot(r[0], r[0]), dot(r[1], r[1]), dot(r[2], r[2]));
            return normalize(r * (normal / max(s2, vec3(1e-8))));
        }

        """;

    public const string Vertex = "#version 330\n" + Placement + VertexBody;

    private const string VertexBody = """
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform int mode;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;
        uniform float indoorOn;
        uniform float indoorTop;
        uniform float indoorFade;
        uniform vec3 indoorDir;
        uniform vec3 indoorKey;
        uniform vec3 indoorAmbient;
        uniform float depthDarkening;
        uniform float deepestY;
        uniform vec3 deepTint;
        uniform vec3 fogColor;
        uniform vec3 fogAxis;
        uniform float fogStart;
        uniform float fogEnd;
        uniform float fogDensity;
        uniform vec4 veil;
        out vec4 fragColor;
        out vec3 fragWorld;
        out float fragLocalY;
        void main()
        {
            vec4 tint;
            mat4 m = instanceMatrix(instanceTransform, tint);
            vec4 world = m * vec4(vertexPosition, 1.0);
            vec4 base = vertexColor * tint;
            vec3 rgb = base.rgb;
            if (mode != 0)
            {
                vec3 n = instanceNormal(m, vertexNormal);
                vec3 light = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5) + lightColor * max(dot(n, -lightDir), 0.0);
                if (indoorOn > 0.5)
                {
                    float inside = clamp((indoorTop - world.y) / max(indoorFade, 0.001), 0.0, 1.0);
                    float depth = clamp((indoorTop - world.y) / max(indoorTop - deepestY, 0.001), 0.0, 1.0);
                    vec3 room = indoorAmbient * (0.75 + 0.25 * (n.y * 0.5 + 0.5)) + indoorKey * max(dot(n, -indoorDir), 0.0);
                    room *= mix(vec3(1.0), deepTint, depth) * (1.0 - depthDarkening * depth);
                    light = mix(light, room, inside);
                }
                rgb *= light;
            }
            float fogT = fogDensity * smoothstep(fogStart, fogEnd, dot(world.xyz, fogAxis));
            fragColor = vec4(min(mix(rgb, fogColor, fogT), vec3(1.0)) * (1.0 - veil.w) + veil.rgb, base.a);
            fragWorld = world.xyz;
            fragLocalY = vertexPosition.y;
            gl_Position = mvp * world;
        }
        """;

    public static string Fragment(bool dissolve) => dissolve ? DissolveFragment : PlainFragment;

    private const string PlainFragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    private const string DissolveFragment = """
        #version 330
        in vec4 fragColor;
        in vec3 fragWorld;
        in float fragLocalY;
        uniform float dissolve;
        uniform float dissolveMinY;
        uniform float dissolveHeight;
        uniform float edgeWidth;
        uniform vec3 edgeColor;
        uniform vec4 veil;
        out vec4 finalColor;

        float hash(vec3 p)
        {
            return fract(sin(dot(p, vec3(12.9898, 78.233, 37.719))) * 43758.5453);
        }

        void main()
        {
            // Cut from the top down as it dissolves; a little noise keeps the edge ragged.
            float h = (fragLocalY - dissolveMinY) / max(dissolveHeight, 0.001);
            float v = h + (hash(floor(fragWorld * 6.0)) - 0.5) * 0.08;
            float cut = dissolve * (1.04 + edgeWidth) - edgeWidth;
            if (v > cut) discard;
            vec3 rgb = fragColor.rgb;
            if (dissolve < 0.999 && v > cut - edgeWidth) rgb = min(edgeColor * 1.25, vec3(1.0)) * (1.0 - veil.w) + veil.rgb;
            finalColor = vec4(rgb, fragColor.a);
        }
        """;
}
