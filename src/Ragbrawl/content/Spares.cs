using Ragbrawl.Platform;

namespace Ragbrawl.Content;

/// <summary>
/// Copies of what the fight copies while it plays, made with the scene (each match is a new scene), so that a match's
/// shots, flashes, torn-off parts and praise texts take one that is waiting instead of building it mid-fight (the
/// garbage of a build is what a steady match would otherwise make). A copy is used once: a destroyed one is never taken
/// back, so the counts are about what a match of a few minutes copies in all, past which copies are built as they go.
/// Held weapons are copied (shattered) while in play, so ahead of time there is nothing to copy them from.
/// </summary>
public static class Spares
{
    /// <summary>A fighter fires every 0.2 s at most, and a match sees a few dozen shots among five fighters.</summary>
    public const int Bullets = 24;
    public const int Balls = 12;
    /// <summary>One flash per shot, from each gun's own template.</summary>
    public const int Flashes = 8;
    public const int PartsEach = 3;
    public const int PraiseEach = 2;

    /// <summary>Runs after every builder that makes templates, and after their timers are on (the end of the scene builder).</summary>
    public static void Build(GameSceneParts parts)
    {
        var m = parts.Manager;
        var scene = m.Scene;
        Prewarm(scene, m.Shotgunbullet, Bullets);
        Prewarm(scene, m.ShotballBullet, Balls);
        foreach (var part in Templates.TornParts(m)) Prewarm(scene, part, PartsEach);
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
