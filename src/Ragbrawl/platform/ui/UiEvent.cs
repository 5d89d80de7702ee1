namespace Ragbrawl.Platform;

/// <summary>
/// An event list bound in the scene data: operations of behaviours by exact name, and plain callbacks,
/// run in the order they were added.
/// </summary>
public sealed class UiEvent
{
    private readonly List<(Behaviour? Target, string? Operation, Action? Callback)> bindings = new();

    public int Count => bindings.Count;

    public void Add(Behaviour target, string operation) => bindings.Add((target, operation, null));

    public void Add(Action callback) => bindings.Add((null, null, callback));

    public void Invoke()
    {
        foreach (var (target, operation, callback) in bindings)
        {
            if (callback != null) callback();
            else if (target != null && !target.IsDestroyed) target.RunOperation(operation!);
        }
    }
}
