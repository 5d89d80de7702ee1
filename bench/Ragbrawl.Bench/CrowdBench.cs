using System.Diagnostics;
using Ragbrawl.Content;
using Ragbrawl.Platform;
using Ragbrawl.Session;

namespace Ragbrawl.Bench;

/// <summary>
/// The real match scene with 5, 10, 20 and 40 fighters (the extra AI fighters share the AI fighters' layers), played
/// by the autopilot from its start: over the live play (from a second after it goes live, for
/// <see cref="LiveSeconds"/>), the game's step (per-step behaviours and the physics world's step: set-up, game writes,
/// Jitter2's step, write-back, trigger pass, handlers) over Jitter2's bare step of the same world (its own step less
/// the game's callbacks inside it), and the physics world's step alone over the same bare step.
/// </summary>
internal static class CrowdBench
{
    public static readonly int[] Sizes = [5, 10, 20, 40];
    // The game's own parts of a step, in the order the step runs them ("behaviours" are the per-step scripts before the physics step).
    private static readonly string[] PartNames = ["writes", "write-back", "trigger pass", "handlers", "collision callback", "behaviours"];
    private const float LiveSeconds = 20f;

    public static void Run(BenchReport report, GameLog log)
    {
        // The first size once more, unmeasured: its first frames would otherwise pay for the crowd's own code paths.
        Measure(Sizes[1], log, out _);
        foreach (int n in Sizes)
        {
            var m = Measure(n, log, out string note);
            report.Note(note);
            report.Add($"match.fighters_{n}.step_ms_median", m.Step, "ms");
            report.Add($"match.fighters_{n}.bare_step_ms_median", m.Bare, "ms");
            report.Add($"match.fighters_{n}.step_over_bare", m.Bare > 0 ? m.Step / m.Bare : 0, "ratio", "<= 1.25");
            report.Add($"match.fighters_{n}.physics_over_bare", m.Bare > 0 ? m.Physics / m.Bare : 0, "ratio");
        }
    }

    private static (double Step, double Bare, double Physics) Measure(int fighters, GameLog log, out string note)
    {
        var (engine, runner) = MatchSuite.NewMatch(new SessionSettings { Autoplay = true, Matches = 1, Seed = MatchSuite.Seed }, log, GameScene.WithFighters(fighters));
        var steps = new List<double>(2048);
        var bare = new List<double>(2048);
        var physicsOnly = new List<double>(2048);
        var parts = new List<double>[PartNames.Length];
        for (int k = 0; k < parts.Length; k++) parts[k] = new List<double>(2048);
        double liveAt = -1;
        int bodiesMax = 0, triggersMax = 0, agentsMax = 0;
        var agents = new List<NavMeshAgent>();
        while (!runner.Done && engine.Time.GameSeconds < 120f)
        {
            var physics = engine.Scene.Physics;
            physics.TimeCallbacks = true;
            runner.TimedFrame();
            double now = engine.Time.GameSeconds;
            // The match manager takes the singleton in its scene's first frame: until then it is the last engine's.
            var gm = Gamemanager.ea;
            if (gm == null || gm.Scene != engine.Scene) continue;
            if (liveAt < 0 && gm.Touch.ActiveSelf) liveAt = now;
            if (liveAt < 0 || now < liveAt + 1f) continue;
            if (now > liveAt + 1f + LiveSeconds || gm.WinPanel.ActiveSelf || gm.FailPanel.ActiveSelf) break;
            if (engine.StepsLastFrame != 1) continue;
            double f = 1000.0 / Stopwatch.Frequency;
            steps.Add(engine.StepTicksLastFrame * f);
            physicsOnly.Add(physics.StepTicksLast * f);
            bare.Add((physics.JitterTicksLastStep - physics.CallbackTicksLastStep) * f);
            var phases = physics.PhaseTicksLastStep;
            parts[0].Add(phases.Writes * f);
            parts[1].Add(phases.WriteBack * f);
            parts[2].Add(phases.Triggers * f);
            parts[3].Add(phases.Handlers * f);
            parts[4].Add(physics.CallbackTicksLastStep * f);
            parts[5].Add((engine.StepTicksLastFrame - physics.StepTicksLast) * f);
            bodiesMax = Math.Max(bodiesMax, physics.BodyCount);
            triggersMax = Math.Max(triggersMax, physics.TriggerCount);
            if (steps.Count % 50 == 1)
            {
                agents.Clear();
                foreach (var root in engine.Scene.Roots) root.GameObject.CollectInChildren(agents, includeInactive: false);
                agentsMax = Math.Max(agentsMax, agents.Count(a => a.IsActiveAndEnabled));
            }
        }
        var world = engine.Scene.Physics;
        note = $"match with {fighters} fighters: {steps.Count} live steps measured, up to {bodiesMax} bodies and {triggersMax} triggers, {agentsMax} navigation agents, {world.ColliderCount} colliders and {world.JointCount} joints at the end";
        double bareMedian = Median(bare);
        if (bareMedian > 0)
            note += "; per step, as a share of the bare step (median, mean): " +
                    string.Join(", ", PartNames.Select((name, k) => $"{name} {100 * Median(parts[k]) / bareMedian:0.0}%, {100 * parts[k].Average() / bareMedian:0.0}%"));
        return (Median(steps), bareMedian, Median(physicsOnly));
    }

    private static double Median(List<double> values) => values.Count == 0 ? 0 : BenchReport.Quantile(values.ToArray(), 0.5);
}
