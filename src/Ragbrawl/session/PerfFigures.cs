namespace Ragbrawl.Session;

/// <summary>What the run cost on this machine: the one part of the report that differs between identical runs.</summary>
public sealed class PerfFigures
{
    public long Frames { get; set; }
    public long PhysicsSteps { get; set; }
    public double FrameMsMedian { get; set; }
    public double FrameMsP99 { get; set; }
    public double StepMsMedian { get; set; }

    /// <summary>Wall-clock seconds from the runner's start (its first scene built) to the end of the run, and the seconds of play in them (the game clock unscaled: what a player would have sat through).</summary>
    public double WallSeconds { get; set; }
    public double GameSeconds { get; set; }

    /// <summary>Game seconds over wall seconds: how many times faster than real time the run went (about 1 in a watched window).</summary>
    public double RealtimeFactor => WallSeconds > 0 ? GameSeconds / WallSeconds : 0;

    /// <summary>The longest frame, and how many took over 33 ms (two frames at 60 Hz: a hitch the eye sees).</summary>
    public double FrameMsWorst { get; set; }
    public long FramesOver33Ms { get; set; }

    /// <summary>
    /// The longest engine frame (physics and logic, no drawing): in a window, what of <see cref="FrameMsWorst"/> was the
    /// game's own. Beside it the longest from the launch through the first match's first second of live play, and from
    /// the frame before each reload through the next match's first second of live play (the load stalls).
    /// </summary>
    public double EngineFrameMsWorst { get; set; }
    public double LaunchStallMs { get; set; }
    public double LoadStallMs { get; set; }

    /// <summary>The machine's one-minute load average when the run ended, beside its cores (0 where the system does not say): slow frames on a busy machine are the machine's.</summary>
    public double MachineLoad { get; set; }
    public int Cores { get; set; }
    public double AllocBytesPerFrame { get; set; }

    /// <summary>Bytes a headless frame that loaded a scene allocated, on average over the run's reloads.</summary>
    public long ReloadAllocBytes { get; set; }

    /// <summary>Collections (of any generation) in headless frames of live play, the fight itself: there should be none.</summary>
    public long LiveCollections { get; set; }

    /// <summary>Live managed bytes right after the reload that followed match 10; 0 for a shorter run.</summary>
    public long HeapBytesAfterMatch10 { get; set; }

    /// <summary>Live managed bytes right after a reload that followed the last match; 0 for a run of one match.</summary>
    public long HeapBytesAfterLastMatch { get; set; }

    /// <summary>How far the live heap moved from after match 10 to after the last match, in percent; 0 without both.</summary>
    public double HeapGrowthPercent => HeapBytesAfterMatch10 > 0 && HeapBytesAfterLastMatch > 0
        ? 100.0 * (HeapBytesAfterLastMatch - HeapBytesAfterMatch10) / HeapBytesAfterMatch10
        : 0;

    /// <summary>Gen-0 collections a match, over the first and the last tenth of the matches: growth means garbage that grows with play.</summary>
    public double Gen0PerMatchFirstTenth { get; set; }
    public double Gen0PerMatchLastTenth { get; set; }
}
