using System.Numerics;
using Ragbrawl.Platform;

namespace Ragbrawl.Content;

/// <summary>
/// The shapes of the four weapons, built from primitives so that each reads at a glance: a bat, a chair, a
/// double-barrelled shotgun and a small cannon on wheels. Every look is built in a grip frame: the point a hand
/// holds is the origin, and the weapon points along +Z (the chair hangs below its grip, seat towards +Z).
/// Each visible piece is a direct child of the object passed in, so the melee pieces can fly apart later.
/// <para>
/// The pieces are drawn thicker than their colliders (a melee piece's shatter hull keeps the size the piece had
/// before): from the gameplay camera, 15 to 20 m away at 1280 × 720, a true-to-size bat or gun was a stick one or two
/// pixels thick. <see cref="Read"/> says by how much.
/// </para>
/// </summary>
public static class WeaponLooks
{
    public static readonly Rgba Wood = new(0.74f, 0.52f, 0.3f);
    public static readonly Rgba DarkWood = new(0.45f, 0.28f, 0.15f);
    public static readonly Rgba Tape = new(0.12f, 0.12f, 0.14f);
    public static readonly Rgba ChairPaint = new(0.85f, 0.33f, 0.2f);
    public static readonly Rgba Steel = new(0.3f, 0.32f, 0.36f);
    public static readonly Rgba Brass = new(0.85f, 0.68f, 0.25f);
    public static readonly Rgba CannonBlack = new(0.16f, 0.17f, 0.2f);
    public static readonly Rgba WheelRed = new(0.7f, 0.14f, 0.12f);
    public static readonly Rgba Flash = new(1f, 0.85f, 0.35f);

    /// <summary>How much thicker than true size a weapon is drawn across its length, and how much longer.</summary>
    public const float Read = 1.9f, ReadLength = 1.15f;

    private static readonly Quaternion AlongZ = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);

    /// <summary>Bat: taped handle, tapering barrel, knob; about 0.85 m long. Pieces: handle, barrel, tip.</summary>
    public static void Bat(GameObject bat, bool breakable = true)
    {
        var s = bat.Scene;
        var t = bat.Transform;
        var across = new Vector3(Read, ReadLength, Read);
        Piece(breakable, s, t, "Handle", Mesh.Cylinder, new(0, 0, 0.16f), AlongZ, new(0.036f, 0.2f, 0.036f), Tape, across);
        Piece(breakable, s, t, "Barrel", Mesh.Cylinder, new(0, 0, 0.58f), AlongZ, new(0.068f, 0.22f, 0.068f), Wood, across);
        var tip = Piece(breakable, s, t, "Tip", Mesh.Sphere, new(0, 0, 0.83f), Quaternion.Identity, new(0.07f, 0.07f, 0.07f), Wood, new(Read));
        // The knob rides on the tip piece so the bat still breaks into three.
        Visual(s, tip.Transform, "Knob", Mesh.Sphere, new(0, 0, -0.87f / (0.07f * Read)), Quaternion.Identity, new(0.8f, 0.8f, 0.8f), DarkWood);
    }

    /// <summary>
    /// Chair: held by the top rail of its back, hanging below the hand; about 0.7 m tall with the seat 0.38 m
    /// wide. Pieces: seat, back, four legs.
    /// </summary>
    public static void Chair(GameObject chair, bool breakable = true)
    {
        var s = chair.Scene;
        var t = chair.Transform;
        const float seatY = -0.34f, seatW = 0.38f, legH = 0.34f, back = 0.02f;
        // Slats and legs thicker, the outline as it is: it is the outline that tells a chair.
        Piece(breakable, s, t, "Seat", Mesh.Box, new(0, seatY, 0.19f), Quaternion.Identity, new(seatW, 0.04f, seatW), ChairPaint, new(1.1f, Read, 1.1f));
        Piece(breakable, s, t, "Back", Mesh.Box, new(0, seatY / 2f, back), Quaternion.Identity, new(seatW, 0.36f, 0.035f), ChairPaint, new(1.1f, 1f, Read));
        for (int i = 0; i < 4; i++)
        {
            float x = (i % 2 == 0 ? -1 : 1) * (seatW / 2f - 0.025f);
            float z = i < 2 ? back : seatW - 0.025f;
            Piece(breakable, s, t, "Leg" + i, Mesh.Box, new(x, seatY - legH / 2f, z), Quaternion.Identity, new(0.035f, legH, 0.035f), DarkWood, new(Read, 1f, Read));
        }
    }

    /// <summary>Shotgun: stock, receiver, two barrels, pump; about 0.95 m long, the grip at the origin. It has no pieces to break, so it is simply drawn thick.</summary>
    public static void Shotgun(GameObject gun)
    {
        var s = gun.Scene;
        var t = gun.Transform;
        const float r = Read;
        Visual(s, t, "Stock", Mesh.Box, new(0, -0.04f, -0.13f), Quaternion.Identity, new(0.05f * r, 0.1f * r, 0.28f), DarkWood);
        Visual(s, t, "Receiver", Mesh.Box, new(0, 0.01f, 0.1f), Quaternion.Identity, new(0.055f * r, 0.07f * r, 0.2f), Steel);
        Visual(s, t, "BarrelL", Mesh.Cylinder, new(-0.014f * r, 0.03f, 0.47f), AlongZ, new(0.026f * r, 0.29f, 0.026f * r), Steel);
        Visual(s, t, "BarrelR", Mesh.Cylinder, new(0.014f * r, 0.03f, 0.47f), AlongZ, new(0.026f * r, 0.29f, 0.026f * r), Steel);
        Visual(s, t, "Pump", Mesh.Box, new(0, -0.02f, 0.38f), Quaternion.Identity, new(0.05f * r, 0.045f * r, 0.16f), Wood);
    }

    /// <summary>Cannon: a black barrel on a wooden carriage with two red wheels; about 0.8 m long, its axle at the origin.</summary>
    public static void Cannon(GameObject cannon, out Transform wheels)
    {
        var s = cannon.Scene;
        var t = cannon.Transform;
        Visual(s, t, "Carriage", Mesh.Box, new(0, 0.08f, -0.05f), Quaternion.Identity, new(0.3f, 0.1f, 0.55f), Wood);
        var barrelPitch = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.12f) * AlongZ;
        Visual(s, t, "Barrel", Mesh.Cylinder, new(0, 0.2f, 0.08f), barrelPitch, new(0.17f, 0.32f, 0.17f), CannonBlack);
        Visual(s, t, "Breech", Mesh.Sphere, new(0, 0.17f, -0.22f), Quaternion.Identity, new(0.2f, 0.2f, 0.2f), CannonBlack);
        Visual(s, t, "Rim", Mesh.Cylinder, new(0, 0.24f, 0.4f), barrelPitch, new(0.2f, 0.03f, 0.2f), Brass);
        // The wheels spin about their own z axis, so that axis is the axle.
        var axle = s.Create("Wheels", t);
        axle.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        wheels = axle.Transform;
        for (int side = -1; side <= 1; side += 2)
        {
            var wheel = Visual(s, wheels, side < 0 ? "WheelL" : "WheelR", Mesh.Cylinder, new(0, 0, side * 0.19f), AlongZ,
                new(0.3f, 0.025f, 0.3f), WheelRed);
            // Spokes show the wheel turning.
            Visual(s, wheel.Transform, "Spoke", Mesh.Box, Vector3.Zero, Quaternion.Identity, new(0.95f, 1.2f, 0.12f), DarkWood);
        }
        Visual(s, wheels, "Axle", Mesh.Cylinder, Vector3.Zero, AlongZ, new(0.03f, 0.2f, 0.03f), Steel);
    }

    /// <summary>A muzzle flash: a bright ball, hidden until a shot shows its copy.</summary>
    public static GameObject MuzzleFlash(Scene s, Transform parent, Vector3 localPosition, float size)
    {
        var flash = Visual(s, parent, "Flash", Mesh.Sphere, localPosition, Quaternion.Identity, new(size, size, size), Flash);
        flash.GetComponent<Renderer>()!.Material.Lit = false;
        flash.SetActive(false);
        return flash;
    }

    /// <summary>A visible primitive.</summary>
    public static GameObject Visual(Scene s, Transform parent, string name, Mesh mesh, Vector3 localPosition,
        Quaternion localRotation, Vector3 localScale, Rgba colour)
    {
        var go = Visuals.Piece(s, name, parent, localPosition, mesh, colour);
        go.Transform.LocalRotation = localRotation;
        go.Transform.LocalScale = localScale;
        return go;
    }

    /// <summary>
    /// A piece of a melee weapon, drawn at <paramref name="localScale"/> × <paramref name="read"/>; a breakable one gets a
    /// hull collider of <paramref name="localScale"/>'s size that stays off until the weapon shatters.
    /// </summary>
    private static GameObject Piece(bool breakable, Scene s, Transform parent, string name, Mesh mesh, Vector3 localPosition,
        Quaternion localRotation, Vector3 localScale, Rgba colour, Vector3 read)
    {
        var go = Visual(s, parent, name, mesh, localPosition, localRotation, localScale * read, colour);
        if (!breakable) return go;
        go.AddComponent<MeshCollider>(c =>
        {
            c.Vertices = UnitHull(mesh, read);
            c.Enabled = false;
        });
        return go;
    }

    /// <summary>The corners of a primitive's bounding box, in its own unscaled space, shrunk by the piece's extra drawn size.</summary>
    private static Vector3[] UnitHull(Mesh mesh, Vector3 read)
    {
        float h = mesh == Mesh.Cylinder || mesh == Mesh.Capsule ? 1f : 0.5f;
        var v = new Vector3[8];
        for (int i = 0; i < 8; i++)
            v[i] = new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -h : h, (i & 4) == 0 ? -0.5f : 0.5f) / read;
        return v;
    }
}
