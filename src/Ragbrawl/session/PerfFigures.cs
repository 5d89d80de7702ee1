namespace Ragbrawl.Session;

/// <summary>What the run cost on this machine: the one part of the report that differs between identical runs.</summary>
public sealed class PerfFigures
{
    public long Frames { get; set; }
    public long PhysicsSteps { get; set; }
    public double FrameMsMedian { get; set; }
    public double FrameMsP99 { get; set; }
    public double StepMsMedian { get; set; }
    public double AllocBytesPerFrame { get; set; }
}
