using System.Globalization;
using Ragbrawl.Platform;

namespace Ostra;

/// <summary>
/// Brings up the attribution, social and game-analytics services with the scene, and sends the game's level events
/// to the publisher's analytics with the level number and attempt count from the progress store.
/// </summary>
public class Analytics : Behaviour
{
    /// <summary>The live service object, set on load.</summary>
    public static Analytics? instance;

    public string AttributionTokenAndroid = "";
    /// <summary>The token of the other mobile platform; nothing reads it on this one.</summary>
    public string AttributionTokenIOS = "";

    private OutboxServices Outside => Engine.Outside;

    protected override void Awake()
    {
        instance = this;
        if (Store.GetInt("GameFirstStart") == 0)
        {
            GAMESTART_();
            Store.SetInt("GameFirstStart", 1);
        }
        Outside.GameAnalytics.Initialize();
        if (Outside.Social.IsInitialized)
        {
            Outside.Social.ActivateApp();
            return;
        }
        Outside.Social.Init(InitCallback, OnHideUnity);
    }

    protected override void Start() => InitAttribution(AttributionTokenAndroid);

    protected override void OnApplicationQuit() => Store.SetInt("GameFirstStart", 0);

    protected override void OnDestroy()
    {
        // A scene that is gone must not receive the next scene's events.
        if (instance == this) instance = null;
    }

    private void InitCallback()
    {
        if (!Outside.Social.IsInitialized)
        {
            Log.Error("Failed to initialize the social SDK");
            return;
        }
        Outside.Social.ActivateApp();
        Outside.Social.RequestAppLink(DeepLinkCallback);
    }

    private void OnHideUnity(bool isGameShown) { }

    // The attribution layer lets --attribution-token or the environment stand in for the scene's token.
    private void InitAttribution(string token)
    {
        var config = new AttributionConfig(token, AttributionEnvironment.Production, allowSuppressLogLevel: true)
        {
            LogLevel = AttributionLogLevel.Info,
            SendInBackground = true,
        };
        var holder = Scene.Create("Attribution");
        holder.AddComponent<AttributionAgent>();
        Outside.Attribution.Start(config);
    }

    // App links are accepted and left alone: the game has no game requests ("request_ids") to act on, so looking
    // for them in the link would only compute a result nobody reads.
    private void DeepLinkCallback(SocialAppLinkResult result) { }

    /// <summary>The game-start event: once per launch after a fresh install or a normal quit.</summary>
    public static void GAMESTART_()
    {
        if (Live is not { } a) return;
        a.Outside.Publisher.GameStart();
        a.Log.Diagnostic("GAME FIRST START");
    }

    /// <summary>Counts the attempt and sends the level-start event (tap to play).</summary>
    public static void LevelStart()
    {
        PrefManager.attempNum += 1;
        if (Live is not { } a) return;
        a.Trace("LEVEL START _BU LEVELI ");
        a.Outside.Publisher.LevelStarted(LevelText, PrefManager.attempNum);
    }

    /// <summary>Sends the level-complete event, then starts the next level's attempts from zero.</summary>
    public static void LevelWin()
    {
        if (Live is { } a)
        {
            a.Trace("LEVEL WIN _BU LEVELI ");
            a.Outside.Publisher.LevelCompleted(LevelText, PrefManager.attempNum);
        }
        PrefManager.attempNum = 0;
    }

    public static void LevelRestart()
    {
        if (Live is not { } a) return;
        a.Trace("LEVEL RESTART _BU LEVELI ");
        a.Outside.Publisher.LevelRestarted(LevelText, PrefManager.attempNum);
    }

    public static void GameFail()
    {
        if (Live is not { } a) return;
        a.Trace("LEVEL FAIL _BU LEVELI ");
        a.Outside.Publisher.LevelFailed(LevelText, PrefManager.attempNum);
    }

    // The counting of attempts is progress, not analytics: it goes on in a scene without this object, which then only sends nothing.
    private static Analytics? Live => instance is { IsDestroyed: false } a ? a : null;

    private static string LevelText => PrefManager.level.ToString(CultureInfo.InvariantCulture);

    private void Trace(string prefix) =>
        Log.Diagnostic(prefix + PrefManager.attempNum.ToString(CultureInfo.InvariantCulture) + "KERE OYNADI");
}
