using Ragbrawl.Platform;

namespace Ragbrawl.Content;

/// <summary>
/// Copies of what the fight copies while it plays, made with the scene (each match is a new scene), so that a match's
/// shots, flashes, torn-off parts and praise texts take one that is waiting instead of building it mid-fight (the
/// garbage of a build is what a steady match would otherwise make). A copy is used once: a destroyed one is never taken
/// back. Every copy made ahead is garbage at the next reload whether the match used it or not, and every copy built past
/// them is garbage made in live play, so the counts weigh the two (30 autoplayed matches: shotgun bullets 10 on average
/// and many more in a long match, the shotball 4.6, each of the fifteen guns' flashes 0.3 to 1.7, an arm 1.4 to 2, the
/// other parts none). Bullets, the dearest to build mid-fight, cover a busy match; a flash, two small objects, is cheap
/// past its two.
/// Held weapons are copied (shattered) while in play, so ahead of time there is nothing to copy them from.
/// </summary>
public static class Spares
{
    /// <summary>A bullet is its carrier and five pellets with their bodies: 15 KB a copy, the dearest of the spares to build in play.</summary>
    public const int Bullets = 24;
    public const int Balls = 12;
    /// <summary>One flash per shot, from each gun's own template (fifteen of them, three a fighter).</summary>
    public const int Flashes = 2;
    /// <summary>Arms are what weapon contacts tear off; legs, the head and the hips go only in rarer losses.</summary>
    public const int ArmsEach = 3;
    public const int OtherPartsEach = 1;
    public const int PraiseEach = 2;

    /// <summary>Runs after every builder that makes templates, and after their timers are on (the end of the scene builder).</summary>
    public static void Build(GameSceneParts parts)
    {
        var m = parts.Manager;
        var scene = m.Scene;
        Prewarm(scene, m.Shotgunbullet, Bullets);
        Prewarm(scene, m.ShotballBullet, Balls);
        foreach (var part in Templates.TornParts(m))
            Prewarm(scene, part, part == m.RightArm?.GameObject || part == m.LeftArm?.GameObject ? ArmsEach : OtherPartsEach);
        foreach (var rig in parts.Fighters)
            foreach (var flash in Templates.ShotFlashes(rig.Player)) Prewarm(scene, flash, Flashes);
        Prewarm(scene, m.HeadshotText, PraiseEach);
        Prewarm(scene, m.NiceText, PraiseEach);
        Prewarm(scene, m.PerfectText, PraiseEach);
        Prewarm(scene, m.GoodjobText, PraiseEach);
    }

    private static void Prewarm(Scene scene, GameObject? template, int count)
    {
        if (template != null) scene.Prewarm(template, count);
    }
}
