using Ragbrawl.Platform;

namespace Ostra;

/// <summary>
/// The progress counters kept in the persistent store. Static, as the game reaches them from anywhere;
/// the scene binds the running engine's store at load.
/// </summary>
public static class PrefManager
{
    private static KeyValueStore? store;

    /// <summary>
    /// Points the properties at the store of the engine whose scene is loading. The game scene's builder calls it, once
    /// a load, before any behaviour wakes; a test scene built without that builder binds in its own.
    /// </summary>
    public static void Bind(KeyValueStore keyValueStore) => store = keyValueStore;

    private static KeyValueStore Store =>
        store ?? throw new InvalidOperationException("PrefManager is used before a scene bound the store.");

    public static int coin
    {
        get => Store.GetInt("_coin");
        set => Store.SetInt("_coin", value);
    }

    public static int level
    {
        get => Store.GetInt("_level");
        set => Store.SetInt("_level", value);
    }

    public static int scene
    {
        get => Store.GetInt("_scene");
        set => Store.SetInt("_scene", value);
    }

    public static int attempNum
    {
        get => Store.GetInt("_attempNum");
        set => Store.SetInt("_attempNum", value);
    }
}
