using System.Numerics;

namespace Ragbrawl.Platform;

public sealed partial class PhysicsWorld
{
    private readonly List<ScriptedContact> scripted = new();

    /// <summary>
    /// Has <paramref name="other"/> enter the trigger <paramref name="trigger"/> in the next physics step, told as a
    /// real overlap is told: after the step's own contacts, to the behaviours on the trigger's object that are running
    /// then and hear <paramref name="other"/>'s layer, if both colliders are in the world then. For tools and tests that
    /// need one exact contact without arranging the geometry for it; the layer collision table is not consulted.
    /// </summary>
    public void ScriptTriggerEnter(Collider trigger, Collider other) => scripted.Add(new ScriptedContact(ScriptedKind.Enter, trigger, other));

    /// <summary>Has <paramref name="other"/> leave the trigger in the next step, told as <see cref="ScriptTriggerEnter"/> tells an entry.</summary>
    public void ScriptTriggerExit(Collider trigger, Collider other) => scripted.Add(new ScriptedContact(ScriptedKind.Exit, trigger, other));

    /// <summary>
    /// Has the colliders <paramref name="a"/> and <paramref name="b"/> begin a collision in the next physics step, told
    /// to both sides as a real one is (to the running behaviours on each collider's object and on its body's object),
    /// if both are in the world then. For tools and tests, as <see cref="ScriptTriggerEnter"/>.
    /// </summary>
    public void ScriptCollision(Collider a, Collider b, Vector3 point = default, Vector3 relativeVelocity = default) =>
        scripted.Add(new ScriptedContact(ScriptedKind.Collision, a, b, point, relativeVelocity));

    private void DispatchScripted()
    {
        if (scripted.Count == 0) return;
        // Contacts scripted by these handlers wait for the next step, as a real contact would.
        int n = scripted.Count;
        for (int i = 0; i < n; i++)
        {
            var (kind, a, b, point, velocity) = scripted[i];
            if (a.shape == null || b.shape == null) continue;
            if (kind == ScriptedKind.Collision)
            {
                DeliverCollision(a, b, point, velocity);
                if (a.shape != null && b.shape != null) DeliverCollision(b, a, point, -velocity);
            }
            else if (Hears(a, b.GameObject.Layer)) Deliver(a.GameObject, b, kind == ScriptedKind.Enter);
        }
        scripted.RemoveRange(0, n);
    }

    private enum ScriptedKind : byte { Enter, Exit, Collision }

    private readonly record struct ScriptedContact(ScriptedKind Kind, Collider A, Collider B, Vector3 Point = default, Vector3 RelativeVelocity = default);
}
