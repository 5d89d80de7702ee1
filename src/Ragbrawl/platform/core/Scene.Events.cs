namespace Ragbrawl.Platform;

public sealed partial class Scene
{
    // One slot per event type, numbered once per process, so finding a type's channel is an array read.
    private object?[] channels = [];

    /// <summary>The scene's channel for events of type <typeparamref name="T"/>, made the first time it is asked for.</summary>
    public EventChannel<T> Events<T>() where T : struct
    {
        int slot = ChannelSlot<T>.Index;
        if (slot >= channels.Length) Array.Resize(ref channels, Math.Max(slot + 1, channels.Length * 2));
        return (EventChannel<T>)(channels[slot] ??= new EventChannel<T>());
    }

    /// <summary>Raises <paramref name="e"/> on the scene's channel for its type; see <see cref="EventChannel{T}"/>.</summary>
    public void Raise<T>(in T e) where T : struct => Events<T>().Raise(in e);

    private static class ChannelSlot
    {
        internal static int count;
    }

    private static class ChannelSlot<T>
    {
        internal static readonly int Index = Interlocked.Increment(ref ChannelSlot.count) - 1;
    }
}
