namespace Ragbrawl.Platform;

public sealed partial class Scene
{
    private readonly TypeSlots channels = new();

    /// <summary>The scene's channel for events of type <typeparamref name="T"/>, made the first time it is asked for.</summary>
    public EventChannel<T> Events<T>() where T : struct => channels.Get<EventChannel<T>>() ?? channels.Put(new EventChannel<T>());

    /// <summary>Raises <paramref name="e"/> on the scene's channel for its type; see <see cref="EventChannel{T}"/>.</summary>
    public void Raise<T>(in T e) where T : struct => Events<T>().Raise(in e);
}
