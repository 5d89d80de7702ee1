using Ragbrawl.Platform;

namespace Ragbrawl.Content;

/// <summary>
/// Copies of what the fight copies while it plays, made with the scene and kept as spares, so that a match's first
/// shots, flashes, torn-off parts, shattered weapons and praise texts take one that is waiting instead of building it
/// mid-fight (the garbage of a build is what a steady match would otherwise make). Counts are about the most of each
/// alive at once.
/// </summary>
public static class Spares
{
    /// <summary>A fighter fires every 0.2 s and a bullet lives 3 s, but five fighters rarely all shoot at once; a ball lives 5 s.</summary>
    public const int Bullets = 8;
    public const int Balls = 5;
    /// <summary>A flash lives 0.15 s and each gun has its own.</summary>
    public const int Flashes = 2;
    public const int PartsEach = 2;
    public const int PraiseEach = 1;
    /// <summary>A finishing blow shatters a copy of the human fighter's held bat or chair, which lies for 4 s.</summary>
    public const int ShatteredEach = 1;

    /// <summary>Runs after every builder that makes templates, and after their timers are on (the end of the scene builder).</summary>
    public static void Build(GameSceneParts parts)
    {
        var m = parts.Manager;
        var scene = m.Scene;
        Prewarm(scene, m.Shotgunbullet, Bullets);
        Prewarm(scene, m.ShotballBullet, Balls);
        foreach (var part in Templates.TornParts(m)) Prewarm(scene, part, PartsEach);
        foreach (var rig in parts.Fighters)
        {
            foreach (var flash in Templates.ShotFlashes(rig.Player)) Prewarm(scene, flash, Flashes);
            // Only the human fighter's finishing blows shatter a weapon.
            if (rig.IsAi) continue;
            var p = rig.Player;
            foreach (var melee in new[] { p.BaseballBat_Right, p.BaseballBat_Left, p.Chair_Right, p.Chair_Left })
                Prewarm(scene, melee?.GameObject, ShatteredEach);
        }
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
