using Ragbrawl.Platform;

public partial class Player
{
    /// <summary>
    /// The root of the fighter that <paramref name="part"/> belongs to: the nearest object up its hierarchy that
    /// carries a <see cref="Player"/>, or the top of the hierarchy when none does. The fighters share a roster
    /// parent that a level moves about, so the very top is not the fighter.
    /// </summary>
    public static Transform FighterRoot(Transform part)
    {
        for (var t = part; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<Player>() != null) return t;
        return part.Root;
    }
}
