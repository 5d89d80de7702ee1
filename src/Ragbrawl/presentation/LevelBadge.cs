using System.Globalization;
using Ostra;
using Ragbrawl.Platform;

/// <summary>
/// Writes the running level number ("LEVEL 2") on its label as it starts: the levels passed so far (the store's
/// "_level", which never wraps) plus one, so the number grows as the player goes on while the three arenas cycle.
/// </summary>
public sealed class LevelBadge : Behaviour
{
    protected override void Start()
    {
        var label = GetComponent<Label>();
        if (label != null) label.Text = Text(PrefManager.level);
    }

    public static string Text(int levelsPassed) =>
        "LEVEL " + (Math.Max(0L, levelsPassed) + 1L).ToString(CultureInfo.InvariantCulture);
}
