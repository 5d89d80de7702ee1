using System.Numerics;
using Ragbrawl.Platform;

namespace Ragbrawl.Content;

/// <summary>
/// The three level objects under <c>LevelsParent</c>: each a layout of obstacles, its target points (where AI
/// fighters roam) and its weapon spawn points (hidden until the countdown shows them).
/// </summary>
public static class Levels
{
    public sealed record Layout(string Name, (Vector3 At, Vector3 Size, float Yaw)[] Obstacles, Vector3[] Targets, Vector3[] SpawnPoints);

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
            new[] { new Vector3(-3f, 0f, 3f), new Vector3(3f, 0f, 3f), new Vector3(-3f, 0f, -3f), new Vector3(3f, 0f, -3f) }),
        new("Pillars",
            new[]
            {
                (new Vector3(0f, 0f, 1f), new Vector3(2.2f, 1.2f, 2.2f), 45f),
                (new Vector3(-6f, 0f, 6f), new Vector3(0.9f, 2.6f, 0.9f), 0f),
                (new Vector3(6f, 0f, 6f), new Vector3(0.9f, 2.6f, 0.9f), 0f),
                (new Vector3(-6f, 0f, -4f), new Vector3(0.9f, 2.6f, 0.9f), 0f),
                (new Vector3(6f, 0f, -4f), new Vector3(0.9f, 2.6f, 0.9f), 0f),
            },
            new[] { new Vector3(-4f, 0f, 1f), new Vector3(4f, 0f, 1f), new Vector3(0f, 0f, 6f), new Vector3(0f, 0f, -4f), new Vector3(-7f, 0f, 1f), new Vector3(7f, 0f, 1f) },
            new[] { new Vector3(0f, 0f, 4f), new Vector3(-4f, 0f, -2f), new Vector3(4f, 0f, -2f), new Vector3(0f, 0f, -7f) }),
        new("Lanes",
            new[]
            {
                (new Vector3(-3f, 0f, 4.5f), new Vector3(0.6f, 0.8f, 5f), 0f),
                (new Vector3(3f, 0f, 4.5f), new Vector3(0.6f, 0.8f, 5f), 0f),
                (new Vector3(-3f, 0f, -3.5f), new Vector3(0.6f, 0.8f, 3f), 0f),
                (new Vector3(3f, 0f, -3.5f), new Vector3(0.6f, 0.8f, 3f), 0f),
            },
            new[] { new Vector3(0f, 0f, 4f), new Vector3(-6f, 0f, 4f), new Vector3(6f, 0f, 4f), new Vector3(0f, 0f, -5f), new Vector3(-6f, 0f, -4f), new Vector3(6f, 0f, -4f) },
            new[] { new Vector3(0f, 0f, 0.5f), new Vector3(-6f, 0f, 0.5f), new Vector3(6f, 0f, 0.5f), new Vector3(0f, 0f, 7.5f) }),
    };

    /// <summary>Builds the level objects as children of <paramref name="levelsParent"/>, all hidden (the match manager shows one).</summary>
    public static List<LevelsSet> Build(Scene scene, Transform levelsParent, Transform roster, int playerHealth)
    {
        var sets = new List<LevelsSet>();
        for (int i = 0; i < All.Length; i++)
        {
            var layout = All[i];
            var level = scene.Create("Level" + i + " " + layout.Name, levelsParent);
            var obstacles = scene.Create("Obstacles", level.Transform);
            for (int k = 0; k < layout.Obstacles.Length; k++)
            {
                var (at, size, yaw) = layout.Obstacles[k];
                Arena.Obstacle(scene, obstacles.Transform, "Obstacle" + k, at, size, yaw);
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
