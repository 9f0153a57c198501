namespace Burrowkeeps.Engine.Desktop;

/// <summary>
/// The shading of the 3D pass: a directional light (Lambert) over a sky-to-ground ambient, so faces
/// turned towards the sun, away from it, up and down all read differently and shapes never look flat.
/// raylib fills mvp, matModel, matNormal and colDiffuse by these names.
/// </summary>
internal static class LitShader
{
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragNormal;
        void main()
        {
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string Fragment = """
        #version 330
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;
        uniform int lit;
        out vec4 finalColor;
        void main()
        {
            if (lit == 0) { finalColor = colDiffuse; return; }
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            float diffuse = max(dot(n, -lightDir), 0.0);
            vec3 ambient = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5);
            vec3 rgb = colDiffuse.rgb * (ambient + lightColor * diffuse);
            finalColor = vec4(min(rgb, vec3(1.0)), colDiffuse.a);
        }
        """;
}
