/*
 * Names the integer codes for rlgl calls, such as the blend factors and equation that LabelCache
 * hands to SetBlendFactorsSeparate.
 */
namespace Ragbrawl.Desktop.Backend;

/// <summary>OpenGL and rlgl numbers that Raylib-cs passes as plain integers.</summary>
internal static class GlConst
{
    public const int Quads = 0x0007;
    public const int Zero = 0;
    public const int One = 1;
    public const int SrcAlpha = 0x0302;
    public const int OneMinusSrcAlpha = 0x0303;
    public const int DstAlpha = 0x0304;
    public const int OneMinusDstAlpha = 0x0305;
    public const int FuncAdd = 0x8006;
    public const int Max = 0x8008;
    /// <summary>
    /// Culling uses rlgl's own numbering here, not OpenGL's face enums.
    /// </summary>
    public const int CullFront = 0;
    public const int CullBack = 1;
}
