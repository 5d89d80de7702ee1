using System.Numerics;
using Ragbrawl.Platform;

namespace Ragbrawl.Content;

/// <summary>
/// The three level objects under <c>LevelsParent</c>: each a layout of obstacles, its target points (where AI
/// fighters roam), its weapon spawn points (hidden until the countdown shows them) and its look: sky and light, the
/// floor's paint and the blocks' build (<see cref="LevelPalette"/>), so that each arena is a place of its own.
/// </summary>
public static class Levels
{
    public sealed record Layout(string Name, (Vector3 At, Vector3 Size, float Yaw)[] Obstacles, Vector3[] Targets, Vector3[] SpawnPoints, LevelPalette Palette);

    /// <summary>A sunny yard: grey checker, yellow rim, wooden crates under a blue sky.</summary>
    public static readonly LevelPalette Yard = new(
        Sky: new Rgba(0.45f, 0.62f, 0.85f), Ambient: new Rgba(0.42f, 0.42f, 0.48f), SunIntensity: 1.1f,
        Floor: new Rgba(0.62f, 0.66f, 0.7f), FloorSide: new Rgba(0.5f, 0.53f, 0.57f), Pattern: new Rgba(0.56f, 0.6f, 0.65f),
        FloorPattern: FloorPattern.Checker, Edge: new Rgba(0.95f, 0.75f, 0.15f), EdgeAlt: new Rgba(0.95f, 0.75f, 0.15f),
        Block: new Rgba(0.62f, 0.45f, 0.28f), BlockTrim: new Rgba(0.4f, 0.27f, 0.16f), BlockStyle: BlockStyle.Crate);

    /// <summary>A courtyard at sunset: sandstone paving with a terracotta medallion, stone pillars, a warm sky.</summary>
    public static readonly LevelPalette Courtyard = new(
        Sky: new Rgba(0.93f, 0.6f, 0.42f), Ambient: new Rgba(0.5f, 0.4f, 0.36f), SunIntensity: 1.05f,
        Floor: new Rgba(0.86f, 0.76f, 0.58f), FloorSide: new Rgba(0.66f, 0.55f, 0.4f), Pattern: new Rgba(0.74f, 0.42f, 0.3f),
        FloorPattern: FloorPattern.Medallion, Edge: new Rgba(0.55f, 0.28f, 0.2f), EdgeAlt: new Rgba(0.55f, 0.28f, 0.2f),
        Block: new Rgba(0.9f, 0.86f, 0.76f), BlockTrim: new Rgba(0.72f, 0.66f, 0.55f), BlockStyle: BlockStyle.Stone);

    /// <summary>A factory floor at night: steel plates, hazard-striped rim and barriers, a dark teal sky.</summary>
    public static readonly LevelPalette Factory = new(
        Sky: new Rgba(0.1f, 0.17f, 0.23f), Ambient: new Rgba(0.34f, 0.38f, 0.44f), SunIntensity: 1f,
        Floor: new Rgba(0.42f, 0.45f, 0.5f), FloorSide: new Rgba(0.28f, 0.3f, 0.34f), Pattern: new Rgba(0.3f, 0.32f, 0.36f),
        FloorPattern: FloorPattern.Plates, Edge: new Rgba(0.98f, 0.78f, 0.1f), EdgeAlt: new Rgba(0.12f, 0.12f, 0.13f),
        Block: new Rgba(0.3f, 0.42f, 0.58f), BlockTrim: new Rgba(0.98f, 0.78f, 0.1f), BlockStyle: BlockStyle.Barrier);

    public static readonly Layout[] All =
    {
        new("Yard",
            new[]
            {
                (new Vector3(-5.5f, 0f, 5.5f), new Vector3(1.6f, 1.1f, 1.6f), 15f),
                (new Vector3(5.5f, 0f, 5.5f), new Vector3(1.6f, 1.1f, 1.6f), -20f),
                (new Vector3(-5.5f, 0f, -3.5f), new Vector3(1.4f, 0.9f, 1.4f), 30f),
                (new Vector3(5.5f, 0f, -3.5f), new Vector3(1.4f, 0.9f, 1.4f), 5f),
            },
            new[] { new Vector3(0f, 0f, 0f), new Vector3(-6f, 0f, 1f), new Vector3(6f, 0f, 1f), new Vector3(0f, 0f, 7f), new Vector3(-3f, 0f, -6f), new Vector3(3f, 0f, -6f) },
            new[] { new Vector3(-3f, 0f, 3f), new Vector3(3f, 0f, 3f), new Vector3(-3f, 0f, -3f), new Vector3(3f, 0f, -3f) },
            Yard),
        new("Courtyard",
            new[]
            {
                (new Vector3(0f, 0f, 1f), new Vector3(2.2f, 1.2f, 2.2f), 45f),
                (new Vector3(-6f, 0f, 6f), new Vector3(0.9f, 2.6f, 0.9f), 0f),
                (new Vector3(6f, 0f, 6f), new Vector3(0.9f, 2.6f, 0.9f), 0f),
                (new Vector3(-6f, 0f, -4f), new Vector3(0.9f, 2.6f, 0.9f), 0f),
                (new Vector3(6f, 0f, -4f), new Vector3(0.9f, 2.6f, 0.9f), 0f),
            },
            new[] { new Vector3(-4f, 0f, 1f), new Vector3(4f, 0f, 1f), new Vector3(0f, 0f, 6f), new Vector3(0f, 0f, -4f), new Vector3(-7f, 0f, 1f), new Vector3(7f, 0f, 1f) },
            new[] { new Vector3(0f, 0f, 4f), new Vector3(-4f, 0f, -2f), new Vector3(4f, 0f, -2f), new Vector3(0f, 0f, -7f) },
            Courtyard),
        new("Factory",
            new[]
            {
                (new Vector3(-3f, 0f, 4.5f), new Vector3(0.6f, 0.8f, 5f), 0f),
                (new Vector3(3f, 0f, 4.5f), new Vector3(0.6f, 0.8f, 5f), 0f),
                (new Vector3(-3f, 0f, -3.5f), new Vector3(0.6f, 0.8f, 3f), 0f),
                (new Vector3(3f, 0f, -3.5f), new Vector3(0.6f, 0.8f, 3f), 0f),
            },
            new[] { new Vector3(0f, 0f, 4f), new Vector3(-6f, 0f, 4f), new Vector3(6f, 0f, 4f), new Vector3(0f, 0f, -5f), new Vector3(-6f, 0f, -4f), new Vector3(6f, 0f, -4f) },
            new[] { new Vector3(0f, 0f, 0.5f), new Vector3(-6f, 0f, 0.5f), new Vector3(6f, 0f, 0.5f), new Vector3(0f, 0f, 7.5f) },
            Factory),
    };

    /// <summary>
    /// Gives each level object its sky and light (<see cref="LevelLook"/>), set on <paramref name="cameras"/> and
    /// <paramref name="sun"/> when the level shows.
    /// </summary>
    public static void Light(IReadOnlyList<LevelsSet> levels, IReadOnlyList<Camera> cameras, Light sun)
    {
        for (int i = 0; i < levels.Count && i < All.Length; i++)
        {
            var palette = All[i].Palette;
            levels[i].GameObject.AddComponent<LevelLook>(l =>
            {
                l.Sky = palette.Sky;
                l.Ambient = palette.Ambient;
                l.SunIntensity = palette.SunIntensity;
                l.Cameras.AddRange(cameras);
                l.Sun = sun;
            });
        }
    }

    /// <summary>Trims on a block's look in the level's build; all inside the block's collider, so what you see is what you hit.</summary>
    private static void Dress(Scene scene, Transform block, Vector3 size, LevelPalette palette)
    {
        var look = block.Find("Look")!;
        void Trim(string name, float y, Vector3 scale, Rgba colour) =>
            Visuals.Piece(scene, name, block, new Vector3(0f, y, 0f), Mesh.Box, colour).Transform.LocalScale = scale;
        float h = size.Y;
        // The body stops just short of the trims' outer faces, which would otherwise fight it for the same pixels.
        float inner = h - 0.02f;
        switch (palette.BlockStyle)
        {
            case BlockStyle.Crate:
                // Planks a shade darker: a lid and a foot round the box, and a band across the middle.
                Trim("Lid", h / 2f - 0.05f, new Vector3(size.X, 0.1f, size.Z), palette.BlockTrim);
                Trim("Foot", -h / 2f + 0.05f, new Vector3(size.X, 0.1f, size.Z), palette.BlockTrim);
                Trim("Band", 0f, new Vector3(size.X * 1.002f, 0.12f, size.Z * 1.002f), palette.BlockTrim);
                look.LocalScale = new Vector3(size.X * 0.96f, inner, size.Z * 0.96f);
                break;
            case BlockStyle.Stone:
                // A shaft between a plinth and a capital of a paler stone.
                Trim("Plinth", -h / 2f + 0.14f, new Vector3(size.X, 0.28f, size.Z), palette.BlockTrim);
                Trim("Capital", h / 2f - 0.11f, new Vector3(size.X, 0.22f, size.Z), palette.BlockTrim);
                look.LocalScale = new Vector3(size.X * 0.8f, inner, size.Z * 0.8f);
                break;
            case BlockStyle.Barrier:
                // Steel with a hazard-yellow top rail and a dark kick plate.
                Trim("Rail", h / 2f - 0.07f, new Vector3(size.X, 0.14f, size.Z), palette.BlockTrim);
                Trim("Kick", -h / 2f + 0.08f, new Vector3(size.X, 0.16f, size.Z), new Rgba(0.12f, 0.12f, 0.13f));
                look.LocalScale = new Vector3(size.X * 0.92f, inner, size.Z * 0.92f);
                break;
        }
    }

    /// <summary>Builds the level objects as children of <paramref name="levelsParent"/>, all hidden (the match manager shows one).</summary>
    public static List<LevelsSet> Build(Scene scene, Transform levelsParent, Transform roster, int playerHealth)
    {
        var sets = new List<LevelsSet>();
        for (int i = 0; i < All.Length; i++)
        {
            var layout = All[i];
            var level = scene.Create("Level" + i + " " + layout.Name, levelsParent);
            var palette = layout.Palette;
            Arena.FloorLook(scene, level.Transform, palette);
            var obstacles = scene.Create("Obstacles", level.Transform);
            for (int k = 0; k < layout.Obstacles.Length; k++)
            {
                var (at, size, yaw) = layout.Obstacles[k];
                var block = Arena.Obstacle(scene, obstacles.Transform, "Obstacle" + k, at, size, yaw, palette.Block);
                Dress(scene, block.Transform, size, palette);
            }
            var targets = scene.Create("TargetParent", level.Transform);
            SpawnPoints.BuildTargets(targets.Transform, layout.Targets);
            var items = scene.Create("ItemsParent", level.Transform);
            SpawnPoints.BuildSpawnPoints(items.Transform, layout.SpawnPoints);
            items.SetActive(false);
            // Hidden until the match manager shows the stored one, so no other level registers its points.
            level.SetActive(false);
            // The roster stands where the level says; all three keep it at the centre of the arena.
            scene.Create("PlayersAt", level.Transform).AddComponent<InstPlayer>(p => p.Players = roster);
            sets.Add(level.AddComponent<LevelsSet>(s =>
            {
                s.TargetParent = targets.Transform;
                s.ItemsParent = items.Transform;
                s.PlayerHealt = playerHealth;
            }));
        }
        return sets;
    }
}
