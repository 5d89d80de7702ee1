namespace Ragbrawl.Platform;

/// <summary>A failure the fault soak makes every write of the file layer meet, for a stretch of time.</summary>
public enum WriteFault
{
    None,
    NoSpace,
    ReadOnly,
}
