using Ragbrawl.Platform;

namespace Ragbrawl.Content;

/// <summary>How a level looks: sky and light, the floor's colours and pattern, and the blocks' colours and build.</summary>
public sealed record LevelPalette(
    Rgba Sky, Rgba Ambient, float SunIntensity,
    Rgba Floor, Rgba FloorSide, Rgba Pattern, FloorPattern FloorPattern, Rgba Edge, Rgba EdgeAlt,
    Rgba Block, Rgba BlockTrim, BlockStyle BlockStyle);
