namespace Ragbrawl.Desktop.Backend;

/// <summary>
/// The lit shader: Lambert with one directional light plus ambient, worked out per vertex (as cheap as no lighting on
/// a software renderer, and the game's shapes are low-poly), times the material's colour and texture. The texture
/// transform carries the material's "_MainTex" offset and scale.
/// </summary>
internal static class Shaders
{
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform float lit;
        uniform vec4 texTransform;
        out vec2 fragTexCoord;
        out vec3 fragLight;
        void main()
        {
            vec3 n = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            float d = max(dot(n, -lightDir), 0.0);
            fragLight = mix(vec3(1.0), ambient + lightColor * d, lit);
            // Uploaded images start at their top row: flip v so that v = 0 is the bottom of the texture.
            vec2 uv = vertexTexCoord * texTransform.zw + texTransform.xy;
            fragTexCoord = vec2(uv.x, 1.0 - uv.y);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string LitFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec3 fragLight;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            vec4 t = texture(texture0, fragTexCoord);
            finalColor = vec4(t.rgb * colDiffuse.rgb * fragLight, t.a * colDiffuse.a);
        }
        """;
}
