using Ragbrawl.Platform;

namespace Ragbrawl.Content;

/// <summary>
/// Timed removal (<see cref="DeleteObj"/>) on the templates of what the fight leaves lying about, so a long match
/// does not fill the arena: torn-off parts and projectiles. A template whose builder already gave it a timer keeps
/// that one; this only fills gaps. Only templates kept out of play get it; on a live object it would remove the
/// template itself.
/// </summary>
public static class CosmeticExpiry
{
    /// <summary>Long enough to watch a limb land and roll; short enough that five fighters' worth never piles up.</summary>
    public const float PartSeconds = 8f;
    public const float BulletSeconds = 3f;
    public const float BallSeconds = 5f;

    /// <summary>Runs after every builder that makes templates (the end of the scene builder).</summary>
    public static void Attach(Gamemanager manager, GameLog log)
    {
        foreach (var part in Templates.TornParts(manager)) Expire(part, PartSeconds, log);
        Expire(manager.Shotgunbullet, BulletSeconds, log);
        Expire(manager.ShotballBullet, BallSeconds, log);
    }

    /// <summary>Gives <paramref name="template"/>'s copies <paramref name="seconds"/> to live, unless it has a timer already.</summary>
    public static void Expire(GameObject? template, float seconds, GameLog log)
    {
        if (template == null || template.GetComponent<DeleteObj>() != null) return;
        if (template.ActiveInHierarchy)
        {
            log.Warning($"Template \"{template.Name}\" is live in the scene; it gets no timed removal, or it would remove itself.");
            return;
        }
        template.AddComponent<DeleteObj>(d => d.timer = seconds);
    }
}
