/*
 * Builds one hidden marker for each AI fighter and registers it with a single EdgeMarkers
 * component on a layer stretched over the HUD canvas. Build only creates and wires the objects;
 * EdgeMarkers receives the fighter, its ring and its pointer to work with.
 */
using System.Numerics;
using Ragbrawl.Platform;

namespace Ragbrawl.Content;

/// <summary>The edge markers of the enemies out of view: one disc in each AI fighter's shirt colour, on the HUD canvas.</summary>
public static class EdgeMarkerHud
{
    public static void Build(Scene scene, GameSceneParts parts)
    {
        var layer = Hud.Rect(scene, "EdgeMarkers", parts.Hud.Canvas.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var markers = layer.AddComponent<EdgeMarkers>();
        foreach (var rig in parts.Fighters)
        {
            if (!rig.IsAi) continue;
            // Placed every frame in screen pixels, like the health bars.
            var ring = Hud.Rect(scene, "Marker " + rig.Root.Name, layer.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(64f, 64f));
            // None of the three images is a raycast target, so a marker over a button does not
            // take its clicks.
            ring.AddComponent<Image>(i => { i.Color = new Rgba(1f, 1f, 1f, 0.9f); i.Shape = ImageShape.Circle; i.RaycastTarget = false; });
            var disc = Hud.Rect(scene, "Shirt", ring.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(48f, 48f));
            disc.AddComponent<Image>(i => { i.Color = rig.ShirtColor; i.Shape = ImageShape.Circle; i.RaycastTarget = false; });
            var pointer = Hud.Rect(scene, "Pointer", ring.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(22f, 22f));
            pointer.AddComponent<Image>(i => { i.Color = new Rgba(1f, 1f, 1f, 0.95f); i.Shape = ImageShape.Circle; i.RaycastTarget = false; });
            ring.SetActive(false);
            // The three lists run in parallel: entry i of each belongs to the same fighter, so
            // always add to all three together.
            markers.Fighters.Add(rig.Player);
            markers.Markers.Add(ring.Transform);
            markers.Pointers.Add(pointer.Transform);
        }
    }
}
