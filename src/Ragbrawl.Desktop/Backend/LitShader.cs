/*
 * Loads a shader from source text, looks up its uniform locations once, and sends values to it
 * through two setters. SetLight sends its three vectors on every call, while SetSurface compares
 * with the last values sent and skips those that match.
 */
using System.Numerics;
using Raylib_cs;

namespace Ragbrawl.Desktop.Backend;

/// <summary>One of the lit shaders with its uniform locations, and the last values sent, so unchanged ones are not sent again.</summary>
internal sealed class LitShader : IDisposable
{
    private readonly int lightDir, lightColor, ambient, lit, texTransform;
    /// <summary>
    /// Neither starting value can equal a real one: lit is only 0 or 1, and NaN differs from
    /// everything, so the first SetSurface sends both.
    /// </summary>
    private float lastLit = -1f;
    private Vector4 lastTexTransform = new(float.NaN);

    public LitShader(string vertex, string fragment)
    {
        Shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        lightDir = Raylib.GetShaderLocation(Shader, "lightDir");
        lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        ambient = Raylib.GetShaderLocation(Shader, "ambient");
        lit = Raylib.GetShaderLocation(Shader, "lit");
        texTransform = Raylib.GetShaderLocation(Shader, "texTransform");
    }

    public Shader Shader { get; }

    public int Location(string name) => Raylib.GetShaderLocation(Shader, name);

    public void SetLight(Vector3 direction, Vector3 colour, Vector3 ambientLight)
    {
        Raylib.SetShaderValue(Shader, lightDir, direction, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, lightColor, colour, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, ambient, ambientLight, ShaderUniformDataType.Vec3);
    }

    /// <summary>
    /// The remembered values hold only while these two uniforms are set through here; writing them
    /// elsewhere would leave the cache out of step.
    /// </summary>
    public void SetSurface(bool isLit, Vector4 texture)
    {
        float value = isLit ? 1f : 0f;
        if (value != lastLit)
        {
            Raylib.SetShaderValue(Shader, lit, value, ShaderUniformDataType.Float);
            lastLit = value;
        }
        if (texture != lastTexTransform)
        {
            Raylib.SetShaderValue(Shader, texTransform, texture, ShaderUniformDataType.Vec4);
            lastTexTransform = texture;
        }
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
