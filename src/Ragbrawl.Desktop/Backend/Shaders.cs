namespace Ragbrawl.Desktop.Backend;

/// <summary>
/// The lit shader: Lambert with one directional light plus ambient, worked out per vertex (as cheap as no lighting on
/// a software renderer, and the game's shapes are low-poly), times the material's colour and texture. The texture
/// transform carries the material's "_MainTex" offset and scale.
/// </summary>
internal static class Shaders
{
    // What both lit vertex shaders take in and work out alike: the world normal and the material's texture coordinate.
    private const string LitVertexCommon = """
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
        vec3 worldNormal() { return normalize((matNormal * vec4(vertexNormal, 0.0)).xyz); }
        // Uploaded images start at their top row: flip v so that v = 0 is the bottom of the texture.
        vec2 materialUv()
        {
            vec2 uv = vertexTexCoord * texTransform.zw + texTransform.xy;
            return vec2(uv.x, 1.0 - uv.y);
        }
        """;

    public const string LitVertex = $$"""
        #version 330
        {{LitVertexCommon}}
        out vec3 fragLight;
        void main()
        {
            vec3 n = worldNormal();
            float d = max(dot(n, -lightDir), 0.0);
            fragLight = mix(vec3(1.0), ambient + lightColor * d, lit);
            fragTexCoord = materialUv();
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The lit vertex shader for many copies of one mesh in one material in one draw: each copy's model matrix comes
    /// as an attribute, and the normal matrix (what Raylib works out for one mesh) is worked out from it here.
    /// </summary>
    public const string LitInstancedVertex = $$"""
        #version 330
        {{LitVertexCommon}}
        in mat4 instanceTransform;
        out vec3 fragLight;
        void main()
        {
            vec3 n = normalize(transpose(inverse(mat3(instanceTransform))) * vertexNormal);
            float d = max(dot(n, -lightDir), 0.0);
            fragLight = mix(vec3(1.0), ambient + lightColor * d, lit);
            fragTexCoord = materialUv();
            gl_Position = mvp * (instanceTransform * vec4(vertexPosition, 1.0));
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

    /// <summary>
    /// The lit shader with a shadow map: the direct light is worked out per vertex as above, and each pixel looks up
    /// how much of it reaches it (3 × 3 samples of the light's depth, for soft edges); ambient light always does.
    /// </summary>
    public const string ShadowedVertex = $$"""
        #version 330
        {{LitVertexCommon}}
        uniform mat4 matModel;
        uniform mat4 lightVP;
        out vec3 fragDirect;
        out vec3 fragAmbient;
        out vec4 fragLightPos;
        out float fragFacing;
        void main()
        {
            vec3 n = worldNormal();
            float d = max(dot(n, -lightDir), 0.0);
            fragDirect = lightColor * d * lit;
            fragAmbient = mix(vec3(1.0), ambient, lit);
            fragFacing = d;
            fragTexCoord = materialUv();
            // Pushed a little along the normal, so that lit faces do not shadow themselves.
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            fragLightPos = lightVP * vec4(world.xyz + n * 0.03, 1.0);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string ShadowedFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec3 fragDirect;
        in vec3 fragAmbient;
        in vec4 fragLightPos;
        in float fragFacing;
        uniform sampler2D texture0;
        uniform sampler2D shadowMap;
        uniform vec4 colDiffuse;
        uniform float shadowTexel;
        out vec4 finalColor;
        void main()
        {
            vec3 p = fragLightPos.xyz / fragLightPos.w * 0.5 + 0.5;
            float seen = 1.0;
            if (fragFacing > 0.0 && p.x > 0.0 && p.x < 1.0 && p.y > 0.0 && p.y < 1.0 && p.z < 1.0)
            {
                float bias = mix(0.004, 0.0015, fragFacing);
                float sum = 0.0;
                for (int x = -1; x <= 1; x++)
                    for (int y = -1; y <= 1; y++)
                        sum += p.z - bias > texture(shadowMap, p.xy + vec2(x, y) * shadowTexel).r ? 0.0 : 1.0;
                seen = sum / 9.0;
            }
            vec4 t = texture(texture0, fragTexCoord);
            finalColor = vec4(t.rgb * colDiffuse.rgb * (fragAmbient + fragDirect * seen), t.a * colDiffuse.a);
        }
        """;

    /// <summary>Depth only: what the light sees.</summary>
    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;
}
