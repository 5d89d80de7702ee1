namespace Ragbrawl.Session;

/// <summary>What a scene holds right after it was built: objects, bodies that will simulate, pending delayed calls.</summary>
public readonly record struct SceneCounts(int Level, int Objects, int Bodies, int DelayedCalls)
{
    public override string ToString() => $"level {Level}: {Objects} objects, {Bodies} bodies, {DelayedCalls} delayed calls";
}
