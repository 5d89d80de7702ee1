/// <summary>
/// The moments of the game that make a sound, played through the engine's <c>AudioCues</c> as their number; the desktop
/// backend owns what each one sounds like.
/// </summary>
public enum SoundCue
{
    /// <summary>A bat or chair swing starts.</summary>
    Swing,
    /// <summary>A weapon lands on a body.</summary>
    Hit,
    /// <summary>An arm, a leg, the head or the hips come off.</summary>
    LimbLoss,
    /// <summary>A shotgun fires.</summary>
    Shot,
    /// <summary>The shotball cannon fires.</summary>
    Cannon,
    /// <summary>A fighter takes a weapon.</summary>
    Pickup,
    Countdown3,
    Countdown2,
    Countdown1,
    CountdownGo,
    /// <summary>A praise pop-up ("NICE!", "HEADSHOT!") shows.</summary>
    Praise,
    /// <summary>A coin of the reward lands on the counter.</summary>
    Coin,
    Win,
    Fail,
    /// <summary>A menu button is pressed.</summary>
    Click,
}
