namespace Ragbrawl.Platform;

/// <summary>
/// An event list bound in the scene data: operations of behaviours by exact name, and plain callbacks,
/// run in the order they were added. A bound operation runs whether or not its behaviour is enabled;
/// one of a destroyed behaviour is skipped, and an unknown name is logged as a scene fault.
/// </summary>
public sealed class UiEvent
{
    private readonly List<(Behaviour? Target, string? Operation, Action? Callback)> bindings = new();

    public int Count => bindings.Count;

    public void Add(Behaviour target, string operation) => bindings.Add((target, operation, null));

    public void Add(Action callback) => bindings.Add((null, null, callback));

    public void Clear() => bindings.Clear();

    public void Invoke()
    {
        // A listener may add listeners; those wait for the next time.
        int n = bindings.Count;
        for (int i = 0; i < n && i < bindings.Count; i++)
        {
            var (target, operation, callback) = bindings[i];
            if (callback != null) callback();
            else if (target != null && !target.IsDestroyed) target.RunOperation(operation!);
        }
    }

    /// <summary>A new list with the same bindings.</summary>
    public UiEvent Copy()
    {
        var copy = new UiEvent();
        copy.bindings.AddRange(bindings);
        return copy;
    }
}
