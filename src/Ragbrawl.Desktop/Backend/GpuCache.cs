/*
 * Turns the platform's meshes and textures into Raylib ones the first time each is asked for and
 * hands back the stored copy after that. Both Get methods work alike: the source's id indexes an
 * array, a filled slot returns at once, and an empty one is built, uploaded and stored. Content is
 * not compared, so a source changed after its first upload keeps showing the old data. Calls need
 * a live OpenGL context, Dispose included.
 */
using System.Numerics;
using Raylib_cs;
using PMesh = Ragbrawl.Platform.Mesh;
using PTexture = Ragbrawl.Platform.Texture;

namespace Ragbrawl.Desktop.Backend;

/// <summary>
/// Meshes and textures uploaded to the GPU once, on first use, and found again by their process-wide ids
/// (an array index: no hashing and no allocation per frame).
/// </summary>
internal sealed class GpuCache : IDisposable
{
    private Mesh?[] meshes = new Mesh?[64];
    private Texture2D?[] textures = new Texture2D?[64];

    public int MeshUploads { get; private set; }

    public unsafe Mesh Get(PMesh source)
    {
        int id = source.Id;
        // Grows to at least double: with 64 slots, id 64 gives 128 and id 500 gives 501. Ids must
        // not be negative.
        if (id >= meshes.Length) Array.Resize(ref meshes, Math.Max(id + 1, meshes.Length * 2));
        if (meshes[id] is { } ready) return ready;

        var mesh = new Mesh(source.Vertices.Length, source.TriangleCount);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        source.Vertices.AsSpan().CopyTo(mesh.VerticesAs<Vector3>());
        source.Normals.AsSpan().CopyTo(mesh.NormalsAs<Vector3>());
        source.Uvs.AsSpan().CopyTo(mesh.TexCoordsAs<Vector2>());
        var indices = mesh.IndicesAs<ushort>();
        var tris = source.Triangles;
        // Raylib's indices are 16-bit, so the cast keeps an index only up to 65535.
        for (int i = 0; i < tris.Length; i++) indices[i] = (ushort)tris[i];
        Raylib.UploadMesh(ref mesh, false);
        meshes[id] = mesh;
        MeshUploads++;
        return mesh;
    }

    public unsafe Texture2D Get(PTexture source)
    {
        int id = source.Id;
        if (id >= textures.Length) Array.Resize(ref textures, Math.Max(id + 1, textures.Length * 2));
        if (textures[id] is { } ready) return ready;

        // Our rows start at the bottom, OpenGL's image rows at the top of what Raylib treats as the image.
        var pixels = new Color[source.Width * source.Height];
        // Flips the rows: at height 4, source row 0 lands in row 3 and row 3 in row 0.
        for (int y = 0; y < source.Height; y++)
            for (int x = 0; x < source.Width; x++)
                pixels[(source.Height - 1 - y) * source.Width + x] = RaylibConvert.ToColor(source.GetPixel(x, y));
        Texture2D tex;
        // The array need only stay pinned during this call, which copies the pixels to the GPU;
        // the image borrows managed memory, so it must not be unloaded through Raylib.
        fixed (Color* p = pixels)
        {
            var image = new Image { Data = p, Width = source.Width, Height = source.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, source.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        textures[id] = tex;
        return tex;
    }

    public void Dispose()
    {
        // Emptied slots make a second Dispose harmless and let a later Get upload again.
        for (int i = 0; i < meshes.Length; i++)
            if (meshes[i] is { } m)
            {
                Raylib.UnloadMesh(m);
                meshes[i] = null;
            }
        for (int i = 0; i < textures.Length; i++)
            if (textures[i] is { } t)
            {
                Raylib.UnloadTexture(t);
                textures[i] = null;
            }
    }
}
