using Ragbrawl.Platform;

namespace Ostra;

/// <summary>Analytics and attribution start-up and the level events. Placeholder: the services engineer fills it in.</summary>
public class Analytics : Behaviour
{
    public static Analytics instance = null!;

    public static void GAMESTART_() { }
    public static void LevelStart() { }
    public static void LevelWin() { }
    public static void LevelRestart() { }
    public static void GameFail() { }
}
