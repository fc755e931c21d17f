namespace Loopcatch.Engine.Hosting.Window;

/// <summary>
/// One directional light plus a sky-to-ground ambient, worked out per vertex: on a software rasteriser the pixels
/// are the cost, and the meshes are low-poly with flat faces where it matters, so per-pixel light would buy nothing
/// that shows. raylib binds mvp, matNormal, colDiffuse and the vertex colour by name. A vertex colour's alpha says how
/// much colDiffuse tints it (1 fully, 0 keeps its own colour).
/// </summary>
internal static class LitShader
{
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;
        uniform float unlit;
        out vec4 fragColor;
        void main()
        {
            vec3 base = mix(vertexColor.rgb, vertexColor.rgb * colDiffuse.rgb, vertexColor.a);
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            float direct = max(dot(n, -lightDir), 0.0);
            vec3 ambient = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5);
            vec3 lit = base * (ambient + lightColor * direct);
            fragColor = vec4(min(mix(lit, base, unlit), vec3(1.0)), colDiffuse.a);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string Fragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;
}
