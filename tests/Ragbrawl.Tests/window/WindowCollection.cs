/*
 * Groups window tests in an xUnit collection kept out of parallel runs.
 */
namespace Ragbrawl.Tests.Window;

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "Window";
}
