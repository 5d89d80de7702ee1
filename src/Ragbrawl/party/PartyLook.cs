using Ragbrawl.Platform;

/// <summary>Each player's own colour (shirt, floor disc, health bar, number, name on the panels) and the AI fighters' plain one.</summary>
public static class PartyLook
{
    private static readonly Rgba[] colours =
    {
        new(0.16f, 0.45f, 0.95f),
        new(0.92f, 0.2f, 0.2f),
        new(0.2f, 0.75f, 0.3f),
        new(0.98f, 0.8f, 0.12f),
    };

    /// <summary>In a party the AI fighters all wear grey, so that a colour always means a player.</summary>
    public static readonly Rgba AiShirt = new(0.5f, 0.5f, 0.53f);

    /// <summary>Player <paramref name="index"/>'s colour (0 is player 1).</summary>
    public static Rgba Colour(int index) => colours[index];

    /// <summary>The colour lightened for text on the dark HUD.</summary>
    public static Rgba TextColour(int index)
    {
        var c = colours[index];
        return new Rgba(0.35f + 0.65f * c.R, 0.35f + 0.65f * c.G, 0.35f + 0.65f * c.B);
    }
}
