using System.Numerics;
using Ragbrawl.Platform;

namespace Ragbrawl.Content;

/// <summary>
/// Scenery behind the far edge of each level, outside the floor and without colliders so it never gets in a
/// fight: fans that spin (<see cref="Rotate"/>), conveyor belts and a dot-matrix sign whose pictures scroll
/// (<see cref="OffsetMaterial"/>), and the props that give each place its face (floodlights by the yard, obelisks and
/// cypresses round the courtyard, chimneys behind the factory). Each level object gets its own set, so it shows with
/// its level.
/// </summary>
public static class Cosmetics
{
    public static readonly Rgba Steel = new(0.42f, 0.45f, 0.5f);
    public static readonly Rgba FanRed = new(0.85f, 0.25f, 0.2f);

    /// <summary>Adds the scenery of level <c>i</c> under each of <paramref name="levels"/>.</summary>
    public static void Build(Scene scene, IReadOnlyList<LevelsSet> levels)
    {
        for (int i = 0; i < levels.Count; i++)
        {
            var root = scene.Create("Cosmetics", levels[i].Transform).Transform;
            // The signs stand off to a side: the far edge's middle is where the praise pop-ups show.
            switch (i % 3)
            {
                case 0:
                    Fan(scene, root, new Vector3(-7f, 3.4f, 11.6f), FanRed);
                    Sign(scene, root, new Vector3(6f, 3f, 11.4f));
                    Floodlight(scene, root, new Vector3(-10.9f, 0f, 10.9f));
                    Floodlight(scene, root, new Vector3(10.9f, 0f, 10.9f));
                    break;
                case 1:
                    Fan(scene, root, new Vector3(7.5f, 3.2f, 11.6f), new Rgba(0.75f, 0.35f, 0.2f));
                    Sign(scene, root, new Vector3(-6f, 3f, 11.4f));
                    Obelisk(scene, root, new Vector3(-10.9f, 0f, 10.9f), Levels.Courtyard.BlockTrim);
                    Obelisk(scene, root, new Vector3(10.9f, 0f, 10.9f), Levels.Courtyard.BlockTrim);
                    foreach (float x in new[] { -2.5f, 0f, 2.5f }) Cypress(scene, root, new Vector3(x, 0f, 11.3f));
                    break;
                default:
                    Sign(scene, root, new Vector3(-6f, 3f, 11.4f));
                    Fan(scene, root, new Vector3(6.5f, 3.4f, 11.6f), new Rgba(0.3f, 0.75f, 0.35f));
                    Conveyor(scene, root, new Vector3(0f, -0.1f, -10.9f), 12f);
                    Conveyor(scene, root, new Vector3(0f, -0.1f, 10.9f), 12f);
                    foreach (float x in new[] { -1.5f, 1.5f }) Smokestack(scene, root, new Vector3(x, 0f, 12.6f));
                    break;
            }
        }
    }

    /// <summary>A mast beside a corner of the floor with a lamp head that glows.</summary>
    public static GameObject Floodlight(Scene scene, Transform parent, Vector3 foot)
    {
        var mast = scene.Create("Floodlight", parent, foot);
        var pole = Visuals.Piece(scene, "Pole", mast.Transform, new Vector3(0f, 1f, 0f), Mesh.Cylinder, Steel);
        pole.Transform.LocalScale = new Vector3(0.18f, 5f, 0.18f);
        var head = Visuals.Piece(scene, "Lamp", mast.Transform, new Vector3(0f, 6.1f, 0f), Mesh.Box, new Rgba(1f, 0.97f, 0.8f));
        head.Transform.LocalScale = new Vector3(1.1f, 0.5f, 0.3f);
        head.GetComponent<MeshRenderer>()!.Material.Lit = false;
        return mast;
    }

    /// <summary>A stone needle beside a corner of the floor, rising from far below.</summary>
    public static GameObject Obelisk(Scene scene, Transform parent, Vector3 foot, Rgba stone)
    {
        var obelisk = scene.Create("Obelisk", parent, foot);
        var shaft = Visuals.Piece(scene, "Shaft", obelisk.Transform, new Vector3(0f, 0.5f, 0f), Mesh.Box, stone);
        shaft.Transform.LocalScale = new Vector3(0.7f, 9f, 0.7f);
        var cap = Visuals.Piece(scene, "Cap", obelisk.Transform, new Vector3(0f, 5.2f, 0f), Mesh.Box, new Rgba(0.85f, 0.62f, 0.2f));
        cap.Transform.LocalScale = new Vector3(0.5f, 0.4f, 0.5f);
        cap.Transform.LocalRotation = Mathx.Euler(0f, 45f, 0f);
        return obelisk;
    }

    /// <summary>A slim dark-green tree behind the far edge.</summary>
    public static GameObject Cypress(Scene scene, Transform parent, Vector3 foot)
    {
        var tree = scene.Create("Cypress", parent, foot);
        var trunk = Visuals.Piece(scene, "Trunk", tree.Transform, new Vector3(0f, -1f, 0f), Mesh.Cylinder, new Rgba(0.4f, 0.28f, 0.18f));
        trunk.Transform.LocalScale = new Vector3(0.22f, 2f, 0.22f);
        var crown = Visuals.Piece(scene, "Crown", tree.Transform, new Vector3(0f, 2.4f, 0f), Mesh.Capsule, new Rgba(0.2f, 0.38f, 0.22f));
        crown.Transform.LocalScale = new Vector3(1.2f, 1.6f, 1.2f);
        return tree;
    }

    /// <summary>A factory chimney behind the far edge with a warning lamp on top.</summary>
    public static GameObject Smokestack(Scene scene, Transform parent, Vector3 foot)
    {
        var stack = scene.Create("Smokestack", parent, foot);
        var chimney = Visuals.Piece(scene, "Chimney", stack.Transform, new Vector3(0f, 1.5f, 0f), Mesh.Cylinder, new Rgba(0.32f, 0.3f, 0.3f));
        chimney.Transform.LocalScale = new Vector3(1.3f, 5.5f, 1.3f);
        var band = Visuals.Piece(scene, "Band", stack.Transform, new Vector3(0f, 5.6f, 0f), Mesh.Cylinder, new Rgba(0.85f, 0.2f, 0.15f));
        band.Transform.LocalScale = new Vector3(1.34f, 0.25f, 1.34f);
        var lamp = Visuals.Piece(scene, "Lamp", stack.Transform, new Vector3(0f, 7.2f, 0f), Mesh.Sphere, new Rgba(1f, 0.25f, 0.2f));
        lamp.Transform.LocalScale = new Vector3(0.3f);
        lamp.GetComponent<MeshRenderer>()!.Material.Lit = false;
        return stack;
    }

    /// <summary>A fan on a post: the rotor turns about its own z axis, which faces the arena.</summary>
    public static GameObject Fan(Scene scene, Transform parent, Vector3 hubAt, Rgba blades)
    {
        var fan = scene.Create("Fan", parent, hubAt);
        float postLength = hubAt.Y + 4f;
        var post = Visuals.Piece(scene, "Post", fan.Transform, new Vector3(0f, -postLength / 2f, 0.35f), Mesh.Cylinder, Steel);
        post.Transform.LocalScale = new Vector3(0.22f, postLength / 2f, 0.22f);
        var rotor = scene.Create("Rotor", fan.Transform);
        rotor.AddComponent<Rotate>();
        var hub = Visuals.Piece(scene, "Hub", rotor.Transform, Vector3.Zero, Mesh.Cylinder, Steel);
        hub.Transform.LocalRotation = Mathx.Euler(90f, 0f, 0f);
        hub.Transform.LocalScale = new Vector3(0.45f, 0.12f, 0.45f);
        for (int k = 0; k < 4; k++)
        {
            var arm = scene.Create("Blade" + k, rotor.Transform);
            arm.Transform.LocalRotation = Mathx.Euler(0f, 0f, 90f * k);
            var blade = Visuals.Piece(scene, "Look", arm.Transform, new Vector3(0f, 0.85f, 0f), Mesh.Box, blades);
            // A slight pitch, as real blades have.
            blade.Transform.LocalRotation = Mathx.Euler(0f, 18f, 0f);
            blade.Transform.LocalScale = new Vector3(0.38f, 1.3f, 0.04f);
        }
        return fan;
    }

    /// <summary>A belt along x beside the floor's edge, its arrows running along it.</summary>
    public static GameObject Conveyor(Scene scene, Transform parent, Vector3 at, float length)
    {
        var conveyor = scene.Create("Conveyor", parent, at);
        var frame = Visuals.Piece(scene, "Frame", conveyor.Transform, new Vector3(0f, -0.08f, 0f), Mesh.Box, Steel);
        frame.Transform.LocalScale = new Vector3(length + 0.4f, 0.3f, 1.1f);
        var belt = Visuals.Piece(scene, "Belt", conveyor.Transform, new Vector3(0f, 0.08f, 0f), Mesh.Box, Rgba.White);
        belt.Transform.LocalScale = new Vector3(length, 0.04f, 0.8f);
        var material = belt.GetComponent<MeshRenderer>()!.Material;
        material.MainTexture = CosmeticTextures.Chevrons;
        material.TextureScale = new Vector2(length / 1.2f, 1f);
        belt.AddComponent<OffsetMaterial>();
        return conveyor;
    }

    /// <summary>A dot-matrix board on two legs whose lettering scrolls across.</summary>
    public static GameObject Sign(Scene scene, Transform parent, Vector3 at)
    {
        var sign = scene.Create("Sign", parent, at);
        var board = Visuals.Piece(scene, "Frame", sign.Transform, new Vector3(0f, 0f, 0.08f), Mesh.Box, Steel);
        board.Transform.LocalScale = new Vector3(6.3f, 1.5f, 0.12f);
        var face = Visuals.Piece(scene, "Board", sign.Transform, Vector3.Zero, Mesh.Box, Rgba.White);
        face.Transform.LocalScale = new Vector3(6f, 1.2f, 0.06f);
        var material = face.GetComponent<MeshRenderer>()!.Material;
        material.MainTexture = CosmeticTextures.Marquee;
        // The view is mirrored so that +x shows on the right, which also mirrors every face's texture: flip u back
        // so the lettering reads and runs leftwards, as a ticker does.
        material.TextureScale = new Vector2(-1f, 1f);
        // Dots that glow in the shade too.
        material.Lit = false;
        face.AddComponent<OffsetMaterial>();
        foreach (float x in new[] { -2.6f, 2.6f })
        {
            float legLength = at.Y + 4f;
            var leg = Visuals.Piece(scene, "Leg", sign.Transform, new Vector3(x, -legLength / 2f, 0.15f), Mesh.Box, Steel);
            leg.Transform.LocalScale = new Vector3(0.18f, legLength, 0.18f);
        }
        return sign;
    }
}
