/// <summary>How the gameplay camera moves: the settings offer both.</summary>
public enum CameraMode
{
    /// <summary>Centres on the player fighters and pulls back as the fight spreads, so every fighter stays in view.</summary>
    FrameTheFight,
    /// <summary>A fixed offset behind the human fighter.</summary>
    Follow,
}
