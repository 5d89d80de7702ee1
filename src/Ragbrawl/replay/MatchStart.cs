using Ragbrawl.Content;
using Ragbrawl.Platform;

namespace Ragbrawl.Replays;

/// <summary>
/// Where each match of a run starts from: its own seed, drawn from the run's seed and the scene's number, so that a
/// match plays the same whatever the matches before it drew, and a replay needs only that seed.
/// </summary>
public static class MatchStart
{
    public static int Seed(int runSeed, int sceneNumber)
    {
        // SplitMix64's finaliser over both numbers: neighbouring scenes get unrelated seeds.
        ulong z = ((ulong)(uint)runSeed << 32 | (uint)sceneNumber) + 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return unchecked((int)(z ^ (z >> 31)));
    }

    /// <summary>
    /// The game's scene builder for a run of <paramref name="runSeed"/>: each scene reseeds the engine's random for its
    /// match and, with a recorder, starts that match's recording before anything of the scene is built.
    /// </summary>
    public static Action<Scene> Builder(int runSeed, PartyGame party, ReplayRecorder? recorder) => scene =>
    {
        var engine = scene.Engine;
        int number = engine.SceneLoads;
        int seed = Seed(runSeed, number);
        engine.Random.Reseed(seed);
        recorder?.SceneBuilding(engine, runSeed, number, seed, party);
        GameScene.Create(scene, party);
    };
}
