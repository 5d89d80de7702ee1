using System.Numerics;
using Ragbrawl.Platform;

namespace Ragbrawl.Content;

/// <summary>Drawn pieces with no physics of their own: the looks of the fighters, the arena, the props and the templates.</summary>
public static class Visuals
{
    /// <summary>A new child of <paramref name="parent"/> that draws <paramref name="mesh"/> in one colour.</summary>
    public static GameObject Piece(Scene scene, string name, Transform parent, Vector3 localPosition, Mesh mesh, Rgba color, bool skinned = false)
    {
        var obj = scene.Create(name, parent, localPosition);
        Dress(obj, mesh, color, name, skinned);
        return obj;
    }

    /// <summary>Gives <paramref name="obj"/> a renderer of <paramref name="mesh"/>; the material takes the piece's name.</summary>
    public static Renderer Dress(GameObject obj, Mesh mesh, Rgba color, string name, bool skinned = false)
    {
        Renderer renderer = skinned ? obj.AddComponent<SkinnedMeshRenderer>() : obj.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material.Color = color;
        renderer.Material.Name = name;
        return renderer;
    }
}
