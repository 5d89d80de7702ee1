using System.Numerics;
using Ragbrawl.Platform;

namespace Ragbrawl.Content;

/// <summary>The 20 × 20 m floor with open edges, each level's look of it, and the kill volume that catches whoever falls off.</summary>
public static class Arena
{
    public const float Size = 20f;

    public static readonly Rgba ObstacleColor = new(0.55f, 0.42f, 0.32f);

    /// <summary>
    /// A flat metre square facing up, for paint on the floor: thin boxes there showed their 2 mm sides as dotted
    /// dark seams along every tile edge.
    /// </summary>
    public static readonly Mesh FloorQuad = Mesh.FromTriangles("FloorQuad",
        [new(-0.5f, 0f, -0.5f), new(-0.5f, 0f, 0.5f), new(0.5f, 0f, 0.5f), new(0.5f, 0f, -0.5f)],
        [0, 1, 2, 0, 2, 3],
        [new(0f, 0f), new(0f, 1f), new(1f, 1f), new(1f, 0f)]);

    /// <summary>The floor (navigation ground), with no look of its own: each level paints it (<see cref="FloorLook"/>); returns the floor.</summary>
    public static GameObject BuildFloor(Scene scene)
    {
        var floor = scene.Create("Arena", null, new Vector3(0f, -0.5f, 0f));
        floor.AddComponent<BoxCollider>(b => { b.Size = new Vector3(Size, 1f, Size); b.Friction = 0.8f; });
        floor.AddComponent<NavMeshWalkable>();
        return floor;
    }

    /// <summary>
    /// A level's floor as drawn under <paramref name="parent"/>: the slab in its colours, its pattern (tiles give the eye
    /// distances to judge by) and a warning stripe round the rim that marks the open edge.
    /// </summary>
    public static GameObject FloorLook(Scene scene, Transform parent, LevelPalette palette)
    {
        var look = scene.Create("Floor", parent, new Vector3(0f, -0.5f, 0f));
        var slab = Visuals.Piece(scene, "Slab", look.Transform, Vector3.Zero, Mesh.Box, palette.FloorSide);
        slab.Transform.LocalScale = new Vector3(Size, 1f, Size);
        Paint(scene, look.Transform, "Top", new Vector3(0f, 0.501f, 0f), FloorQuad, new Vector3(Size, 1f, Size), palette.Floor);
        var strokes = Strokes(palette);
        foreach (var (name, colour, mesh) in strokes.Pattern) Paint(scene, look.Transform, name, Vector3.Zero, mesh, Vector3.One, colour);
        if (palette.FloorPattern == FloorPattern.Medallion)
        {
            Disc(scene, look.Transform, "Medallion", 0.503f, 8f, palette.Pattern);
            Disc(scene, look.Transform, "MedallionInner", 0.504f, 6.4f, palette.Floor);
            Disc(scene, look.Transform, "MedallionCore", 0.505f, 2.2f, palette.Pattern);
        }
        foreach (var (name, colour, mesh) in strokes.Rim) Paint(scene, look.Transform, name, Vector3.Zero, mesh, Vector3.One, colour);
        return look;
    }

    private sealed record FloorStrokes(List<(string Name, Rgba Colour, Mesh Mesh)> Pattern, List<(string Name, Rgba Colour, Mesh Mesh)> Rim);

    // A level's paint never changes: its quads of one kind and colour are one mesh, made once per look, so that each
    // match's scene has one object where it had a quad each (the factory's striped rim alone was 80).
    private static readonly Dictionary<LevelPalette, FloorStrokes> strokes = new();

    private static FloorStrokes Strokes(LevelPalette palette)
    {
        lock (strokes)
        {
            if (strokes.TryGetValue(palette, out var made)) return made;
            var pattern = new List<(Vector3 At, Vector3 Scale)>();
            switch (palette.FloorPattern)
            {
                case FloorPattern.Checker:
                    for (int x = 0; x < 5; x++)
                        for (int z = 0; z < 5; z++)
                            if ((x + z) % 2 == 1)
                                pattern.Add((new Vector3(-8f + 4f * x, 0.502f, -8f + 4f * z), new Vector3(4f, 1f, 4f)));
                    break;
                case FloorPattern.Medallion:
                    pattern.Add((new Vector3(0f, 0.502f, 6.6f), new Vector3(13.6f, 1f, 0.8f)));
                    pattern.Add((new Vector3(0f, 0.502f, -6.6f), new Vector3(13.6f, 1f, 0.8f)));
                    pattern.Add((new Vector3(6.6f, 0.502f, 0f), new Vector3(0.8f, 1f, 12.4f)));
                    pattern.Add((new Vector3(-6.6f, 0.502f, 0f), new Vector3(0.8f, 1f, 12.4f)));
                    break;
                case FloorPattern.Plates:
                    for (int k = -3; k <= 3; k++)
                    {
                        pattern.Add((new Vector3(k * 2.5f, 0.502f, 0f), new Vector3(0.06f, 1f, Size - 0.8f)));
                        pattern.Add((new Vector3(0f, 0.502f, k * 2.5f), new Vector3(Size - 0.8f, 1f, 0.06f)));
                    }
                    break;
            }
            string patternName = palette.FloorPattern switch { FloorPattern.Checker => "Tile", FloorPattern.Medallion => "Band", _ => "Seam" };
            made = new FloorStrokes([], []);
            if (pattern.Count > 0) made.Pattern.Add((patternName, palette.Pattern, Quads(patternName, pattern)));

            // The rim: a stripe in one colour, or in blocks of two alternating colours where they differ.
            const float width = 0.4f;
            bool striped = palette.Edge != palette.EdgeAlt;
            int blocks = striped ? 20 : 1;
            float step = Size / blocks;
            var (edge, alt) = (new List<(Vector3, Vector3)>(), new List<(Vector3, Vector3)>());
            for (int k = 0; k < blocks; k++)
            {
                float along = -Size / 2f + step * (k + 0.5f);
                var into = k % 2 == 0 ? edge : alt;
                into.Add((new Vector3(along, 0.506f, Size / 2f - width / 2f), new Vector3(step, 1f, width)));
                into.Add((new Vector3(-along, 0.506f, -Size / 2f + width / 2f), new Vector3(step, 1f, width)));
                into.Add((new Vector3(Size / 2f - width / 2f, 0.506f, -along), new Vector3(width, 1f, step)));
                into.Add((new Vector3(-Size / 2f + width / 2f, 0.506f, along), new Vector3(width, 1f, step)));
            }
            made.Rim.Add(("Edge", palette.Edge, Quads("Edge", edge)));
            if (alt.Count > 0) made.Rim.Add(("Edge", palette.EdgeAlt, Quads("EdgeAlt", alt)));
            strokes[palette] = made;
            return made;
        }
    }

    /// <summary>Floor quads at their places and sizes in one mesh, each quad's corners and texture corners as <see cref="FloorQuad"/>'s.</summary>
    private static Mesh Quads(string name, List<(Vector3 At, Vector3 Scale)> quads)
    {
        var quad = FloorQuad;
        int n = quad.Vertices.Length;
        var vertices = new Vector3[quads.Count * n];
        var uvs = new Vector2[quads.Count * n];
        var triangles = new int[quads.Count * quad.Triangles.Length];
        for (int q = 0; q < quads.Count; q++)
        {
            var (at, scale) = quads[q];
            for (int v = 0; v < n; v++)
            {
                vertices[q * n + v] = at + quad.Vertices[v] * scale;
                uvs[q * n + v] = quad.Uvs[v];
            }
            for (int t = 0; t < quad.Triangles.Length; t++) triangles[q * quad.Triangles.Length + t] = q * n + quad.Triangles[t];
        }
        return Mesh.FromTriangles(name, vertices, triangles, uvs);
    }

    private static void Paint(Scene scene, Transform parent, string name, Vector3 at, Mesh mesh, Vector3 scale, Rgba colour)
    {
        var paint = Visuals.Piece(scene, name, parent, at, mesh, colour);
        paint.Transform.LocalScale = scale;
        paint.GetComponent<MeshRenderer>()!.CastShadows = false;
    }

    // A flat round of paint: a cylinder squashed to a film.
    private static void Disc(Scene scene, Transform parent, string name, float y, float diameter, Rgba colour)
    {
        var disc = Visuals.Piece(scene, name, parent, new Vector3(0f, y, 0f), Mesh.Cylinder, colour);
        disc.Transform.LocalScale = new Vector3(diameter, 0.0005f, diameter);
        disc.GetComponent<MeshRenderer>()!.CastShadows = false;
    }

    /// <summary>
    /// Top of the kill volume: a couple of metres under the floor's top, so a fighter that leaves the arena is seen to
    /// drop past the edge, and an AI fighter's body freezes (as it does when it falls) out of the arena's plane.
    /// </summary>
    public const float KillVolumeTop = -2.5f;

    public const float KillVolumeDepth = 6f;

    /// <summary>How far out from the floor's edge the kill volume reaches.</summary>
    public const float KillVolumeReach = 60f;

    /// <summary>
    /// A trigger frame round the floor's footprint, from <see cref="KillVolumeTop"/> down: only a body that has left
    /// the floor can enter it. A slab under the whole floor, its top 0.35 m under the floor's top, killed as a fall a
    /// body driven into the floor in mid-arena, and froze it there half sunk.
    /// </summary>
    public static GameObject BuildKillVolume(Scene scene)
    {
        var kill = scene.Create("KillVolume", null, new Vector3(0f, KillVolumeTop - KillVolumeDepth / 2f, 0f));
        float half = Size / 2f, reach = KillVolumeReach, across = Size + 2f * reach;
        // Two long sides along X beyond ±Z, two short ones along Z beyond ±X between them: together, everything
        // outside the footprint.
        Side(kill, new Vector3(0f, 0f, half + reach / 2f), new Vector3(across, KillVolumeDepth, reach));
        Side(kill, new Vector3(0f, 0f, -half - reach / 2f), new Vector3(across, KillVolumeDepth, reach));
        Side(kill, new Vector3(half + reach / 2f, 0f, 0f), new Vector3(reach, KillVolumeDepth, Size));
        Side(kill, new Vector3(-half - reach / 2f, 0f, 0f), new Vector3(reach, KillVolumeDepth, Size));
        kill.AddComponent<GroundKill>();
        return kill;
    }

    private static void Side(GameObject kill, Vector3 center, Vector3 size) =>
        kill.AddComponent<BoxCollider>(b =>
        {
            b.IsTrigger = true;
            b.Center = center;
            b.Size = size;
            b.TriggerLayers = LayerMask.Of(GameScene.FighterLayers);
        });

    /// <summary>Height of the unseen ground far below the arena.</summary>
    public const float CatchBasinTop = -40f;

    /// <summary>
    /// Unseen solid ground far below the kill volume. Fallen fighters' bodies are on a layer the kill volume
    /// ignores and torn-off parts may be shown for good, so without it a body knocked off the edge would fall
    /// for the rest of the match; here it comes to rest out of sight.
    /// </summary>
    public static GameObject BuildCatchBasin(Scene scene)
    {
        var basin = scene.Create("CatchBasin", null, new Vector3(0f, CatchBasinTop - 1f, 0f));
        basin.AddComponent<BoxCollider>(b => b.Size = new Vector3(400f, 2f, 400f));
        return basin;
    }

    /// <summary>A solid block that fighters walk round (the navigation mesh is cut around it).</summary>
    public static GameObject Obstacle(Scene scene, Transform parent, string name, Vector3 position, Vector3 size, float yaw = 0f, Rgba? color = null)
    {
        var block = scene.Create(name, parent, position + new Vector3(0f, size.Y / 2f, 0f));
        block.Transform.LocalRotation = Mathx.Euler(0f, yaw, 0f);
        block.AddComponent<BoxCollider>(b => b.Size = size);
        block.AddComponent<NavMeshObstacle>();
        var look = Visuals.Piece(scene, "Look", block.Transform, Vector3.Zero, Mesh.Box, color ?? ObstacleColor);
        look.Transform.LocalScale = size;
        return block;
    }
}
