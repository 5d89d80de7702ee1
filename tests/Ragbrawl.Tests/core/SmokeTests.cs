/*
 * Runs the shortest path through the engine: build a scene with one behaviour, step one frame, and
 * compare the calls it recorded.
 */
using Ragbrawl.Platform;

namespace Ragbrawl.Tests.Core;

public class SmokeTests
{
    /// <summary>
    /// Hides the namespace's Probe inside this class; its entries carry no object name.
    /// </summary>
    private sealed class Probe : Behaviour
    {
        public readonly List<string> Calls = new();
        protected internal override void Awake() => Calls.Add("awake");
        protected internal override void OnEnable() => Calls.Add("enable");
        protected internal override void Start() => Calls.Add("start");
        protected internal override void Update() => Calls.Add("update");
        protected internal override void FixedUpdate() => Calls.Add("fixed");
        protected internal override void OnDisable() => Calls.Add("disable");
        private void Ping() => Calls.Add("ping");
    }

    [Fact]
    public void Loop_RunsHooksInOrder_AndDelayedCallsByName()
    {
        Probe? probe = null;
        var engine = new Engine(scene => probe = scene.Create("a").AddComponent<Probe>());
        Assert.Equal(new[] { "awake", "enable" }, probe!.Calls);
        // The delay equals the frame's length, so the call is due in that very frame and runs
        // after the update. No "fixed" entry appears, as the behaviour had not started when the
        // physics step was due.
        probe.Invoke("Ping", 0.02f);
        engine.Frame(0.02f);
        Assert.Equal(new[] { "awake", "enable", "start", "update", "ping" }, probe.Calls);
    }
}
