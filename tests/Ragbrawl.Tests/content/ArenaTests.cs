/*
 * Drops a lone body beside the arena floor and checks that the catch basin stops it and lets it
 * settle.
 */
using System.Numerics;
using Ragbrawl.Content;
using Ragbrawl.Platform;

namespace Ragbrawl.Tests.Content;

public class ArenaTests
{
    [Fact]
    public void BodyKnockedOffTheEdge_ComesToRestOnTheCatchBasin_InsteadOfFallingForever()
    {
        Rigidbody? body = null;
        var engine = new Engine(scene =>
        {
            Arena.BuildFloor(scene);
            Arena.BuildCatchBasin(scene);
            var part = scene.Create("Corpse", null, new Vector3(Arena.Size / 2f + 2f, 1f, 0f));
            part.Layer = 1;
            part.AddComponent<SphereCollider>(c => c.Radius = 0.3f);
            body = part.AddComponent<Rigidbody>(b => b.Mass = 8f);
        });
        // 900 frames of 1/60 s give the body 15 seconds to fall and settle.
        for (int i = 0; i < 60 * 15; i++) engine.Frame(1f / 60f);
        // The margin leaves room for the sphere's 0.3 radius.
        Assert.InRange(body!.Position.Y, Arena.CatchBasinTop, Arena.CatchBasinTop + 1f);
        Assert.True(body.Velocity.Length() < 0.5f);
    }
}
