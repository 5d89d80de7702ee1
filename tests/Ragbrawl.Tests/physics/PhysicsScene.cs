/*
 * Builds engines and common bodies for the physics tests and records contacts. A test passes Build
 * a callback that fills the scene, often through Floor, Ball or Box, then advances time with
 * Steps. Attached to an object, ContactLog keeps what its contact hooks report, for the test to
 * read afterwards.
 */
using System.Numerics;
using Ragbrawl.Platform;

namespace Ragbrawl.Tests.Physics;

/// <summary>Small scenes for physics tests: an engine stepped by hand at exactly one physics step a frame.</summary>
internal static class PhysicsScene
{
    /// <summary>
    /// The fixed seed gives every test engine the same random sequence, so a run can be repeated.
    /// </summary>
    public static Engine Build(Action<Scene> builder) => new(builder, new EngineServices { Seed = 1 });

    public static void Steps(this Engine engine, int steps)
    {
        // Each frame lasts exactly one fixed step, so no time is carried over and the step count
        // in a test equals the physics steps made.
        for (int i = 0; i < steps; i++) engine.Frame(GameTime.FixedStep);
    }

    public static GameObject Floor(Scene scene, float size = 20f, int layer = 0)
    {
        var floor = scene.Create("floor");
        floor.Layer = layer;
        // Half the box's height of 1 below zero, which puts the walking surface at y = 0. Resting
        // heights in the tests count from there.
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>(b => b.Size = new Vector3(size, 1f, size));
        return floor;
    }

    public static Rigidbody Ball(Scene scene, string name, Vector3 position, float radius = 0.5f, float mass = 1f, Transform? parent = null)
    {
        var go = scene.Create(name, parent);
        // Set after parenting and through Position, so callers give a place in the world even for
        // a ball under a parent.
        go.Transform.Position = position;
        go.AddComponent<SphereCollider>(s => s.Radius = radius);
        return go.AddComponent<Rigidbody>(r => r.Mass = mass);
    }

    public static Rigidbody Box(Scene scene, string name, Vector3 position, Vector3 size, float mass = 1f)
    {
        var go = scene.Create(name);
        go.Transform.Position = position;
        go.AddComponent<BoxCollider>(b => b.Size = size);
        return go.AddComponent<Rigidbody>(r => r.Mass = mass);
    }

    /// <summary>Records contact hooks as readable lines.</summary>
    internal sealed class ContactLog : Behaviour
    {
        /// <summary>
        /// One line per event in order of arrival, own name first, as in "sensor enter post". Tests
        /// compare these texts exactly.
        /// </summary>
        public readonly List<string> Lines = new();
        public readonly List<Collision> Collisions = new();
        protected override void OnTriggerEnter(Collider other) => Lines.Add($"{Name} enter {other.Name}");
        protected override void OnTriggerExit(Collider other) => Lines.Add($"{Name} exit {other.Name}");
        protected override void OnCollisionEnter(Collision collision)
        {
            Lines.Add($"{Name} hit {collision.Collider.Name}");
            // The world fills the same report in for the next contact: what is kept is copied.
            Collisions.Add(new Collision
            {
                Collider = collision.Collider,
                Rigidbody = collision.Rigidbody,
                Transform = collision.Transform,
                ContactPoint = collision.ContactPoint,
                RelativeVelocity = collision.RelativeVelocity,
            });
        }
    }
}
