namespace Ragbrawl.Platform;

/// <summary>Hears one kind of event; it takes the event by reference, so a struct event is neither copied nor boxed.</summary>
public delegate void EventListener<T>(in T e) where T : struct;

/// <summary>
/// One scene's channel for one type of event (<see cref="Scene.Events{T}"/>): whoever raises an event knows nothing
/// of who hears it. Listeners run at once, inside <see cref="Raise"/>, in the order they were added, so a seeded
/// run hears the same events in the same order; a listener added or removed while an event is raised takes effect
/// from the next one. Raising allocates nothing; adding and removing a listener does, so do those at load or enable,
/// not per frame. The channel goes with its scene: a reload starts every listener list afresh.
/// </summary>
public sealed class EventChannel<T> where T : struct
{
    private EventListener<T>? listeners;

    /// <summary>Events raised on this channel since its scene was built.</summary>
    public long Raised { get; private set; }

    public void Listen(EventListener<T> listener) => listeners += listener;

    public void Unlisten(EventListener<T> listener) => listeners -= listener;

    public void Raise(in T e)
    {
        Raised++;
        listeners?.Invoke(in e);
    }
}
