namespace Ragbrawl.Tests;

/// <summary>
/// Tests that build game scenes share the game's static singletons (<c>Gamemanager.ea</c>, <c>Touch.eaTouch</c>, …),
/// so they run one at a time in this collection: mark such test classes with <c>[Collection(GameCollection.Name)]</c>.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameCollection
{
    public const string Name = "Game";
}
