/*
 * Gives the engine tests a behaviour whose hooks leave a readable trace. A hook writes its entry
 * first and then runs its delegate, if one is set, so the entry precedes whatever the delegate
 * sets off.
 */
using Ragbrawl.Platform;

namespace Ragbrawl.Tests.Core;

/// <summary>Records every hook as "name:hook" in a shared journal; hooks can be given extra work per test.</summary>
public class Probe : Behaviour
{
    /// <summary>
    /// Starts as a list of the probe's own, so hooks can write even when a test assigns none.
    /// Sharing one list among probes shows their relative order.
    /// </summary>
    public List<string> Journal = new();
    public Action<Probe>? OnAwake, OnEnabled, OnStarted, OnUpdate, OnFixed, OnDisabled;

    private void Note(string hook) => Journal.Add($"{Name}:{hook}");

    protected override void Awake() { Note("awake"); OnAwake?.Invoke(this); }
    protected override void OnEnable() { Note("enable"); OnEnabled?.Invoke(this); }
    protected override void Start() { Note("start"); OnStarted?.Invoke(this); }
    protected override void Update() { Note("update"); OnUpdate?.Invoke(this); }
    protected override void FixedUpdate() { Note("fixed"); OnFixed?.Invoke(this); }
    protected override void OnDisable() { Note("disable"); OnDisabled?.Invoke(this); }
    protected override void OnDestroy() => Note("destroy");
    protected override void OnApplicationQuit() => Note("quit");

    public void Ping() => Note("Ping");
    /// <summary>
    /// Private on purpose of the delayed-call tests, which reach it by name through Invoke.
    /// </summary>
    private void Secret() => Note("Secret");
}
