namespace Ragbrawl.Platform;

/// <summary>Which of the attribution service's back ends a configuration talks to.</summary>
public enum AttributionEnvironment
{
    Sandbox,
    Production,
}
