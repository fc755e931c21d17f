namespace Loopcatch.Engine.Hosting.Window;

/// <summary>
/// One directional light plus a sky-to-ground ambient, per pixel. raylib binds mvp, matNormal, colDiffuse and the
/// vertex colour by name. A vertex colour's alpha says how much colDiffuse tints it (1 fully, 0 keeps its own colour).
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
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string Fragment = """
        #version 330
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;
        uniform float unlit;
        out vec4 finalColor;
        void main()
        {
            vec3 base = mix(fragColor.rgb, fragColor.rgb * colDiffuse.rgb, fragColor.a);
            vec3 n = normalize(fragNormal);
            float direct = max(dot(n, -lightDir), 0.0);
            vec3 ambient = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5);
            vec3 lit = base * (ambient + lightColor * direct);
            finalColor = vec4(min(mix(lit, base, unlit), vec3(1.0)), colDiffuse.a);
        }
        """;
}
