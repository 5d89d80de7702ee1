using Ragbrawl.Platform;

namespace Ragbrawl.Tests;

/// <summary>
/// One exact contact for rule tests, told by the engine in a frame of exactly one physics step: the hooks run as
/// for a real contact, on running behaviours only, and the clock moves one step on.
/// </summary>
internal static class ScriptedContacts
{
    public static void Enter(this Engine engine, Collider trigger, Collider other)
    {
        engine.Scene.Physics.ScriptTriggerEnter(trigger, other);
        engine.Frame(GameTime.FixedStep);
    }

    public static void Exit(this Engine engine, Collider trigger, Collider other)
    {
        engine.Scene.Physics.ScriptTriggerExit(trigger, other);
        engine.Frame(GameTime.FixedStep);
    }

    public static void Collide(this Engine engine, Collider a, Collider b)
    {
        engine.Scene.Physics.ScriptCollision(a, b);
        engine.Frame(GameTime.FixedStep);
    }

    /// <summary>The collider a behaviour hears its contacts through: on its own object, else the first below it.</summary>
    public static Collider ColliderOf(Behaviour b) =>
        b.GetComponent<Collider>() ?? b.GameObject.GetComponentInChildren<Collider>(includeInactive: true)!;
}
