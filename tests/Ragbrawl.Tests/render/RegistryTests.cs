/*
 * Checks which components the scene's render registry lists, and that materials and bounds behave
 * per renderer. The registry is read through engine.Scene.Render after each change to the scene,
 * so the tests show it following activation, cloning and destruction without being rebuilt by the
 * caller. The other tests cover texture offsets by slot and world-space bounds.
 */
using System.Numerics;
using Ragbrawl.Platform;

namespace Ragbrawl.Tests.Render;

public class RegistryTests
{
    [Fact]
    public void Registry_HoldsWhatIsEnabledAndActive_AndClonesJoinWithTheirOwnMaterials()
    {
        MeshRenderer? limb = null;
        GameObject? parent = null;
        var engine = new Engine(scene =>
        {
            parent = scene.Create("Fighter");
            limb = scene.Create("Arm", parent.Transform).AddComponent<MeshRenderer>(r =>
            {
                r.Mesh = Mesh.Capsule;
                r.Material.Color = Rgba.Red;
            });
            scene.Create("Hidden").AddComponent<SkinnedMeshRenderer>().Enabled = false;
            scene.Create("Sun").AddComponent<Light>();
            scene.Create("Canvas").AddComponent<Canvas>();
        });
        var render = engine.Scene.Render;
        // The disabled skinned renderer is left out, so the arm is alone in the list.
        Assert.Equal(new Renderer[] { limb! }, render.Renderers);
        Assert.NotNull(render.Sun);
        Assert.Single(render.Canvases);

        // Only the parent is switched; the arm leaves and rejoins the list because its active
        // state depends on its ancestors.
        parent!.SetActive(false);
        Assert.Empty(render.Renderers);
        parent.SetActive(true);

        var copy = engine.Scene.Clone(limb!.GameObject, new Vector3(1, 0, 0), Quaternion.Identity).GetComponent<MeshRenderer>()!;
        Assert.Equal(2, render.Renderers.Count);
        // Recolouring the clone must leave the source red, so the two cannot share one material.
        copy.Material.Color = Rgba.Blue;
        Assert.Equal(Rgba.Red, limb.Material.Color);

        engine.Scene.Destroy(parent);
        engine.Frame(1 / 60f);
        // The clone outlives the destroyed fighter, so it was not placed under the source's
        // parent. The frame before this gives the destruction time to take effect.
        Assert.Equal(new Renderer[] { copy }, render.Renderers);
    }

    [Fact]
    public void Material_TextureOffsetsPerSlot_AreCopiedNotShared()
    {
        var m = new Material();
        Assert.Equal(Vector2.Zero, m.GetTextureOffset(TextureSlot.Main));
        m.SetTextureOffset(TextureSlot.Main, new Vector2(0.5f, 0.7f));
        var copy = m.Copy();
        copy.SetTextureOffset(TextureSlot.Main, new Vector2(0.6f, 0f));
        Assert.Equal(new Vector2(0.5f, 0.7f), m.MainTextureOffset);
        Assert.Equal(new Vector2(0.6f, 0f), copy.GetTextureOffset(TextureSlot.Main));
        // A slot that was never set reads as zero, also on a copy.
        Assert.Equal(Vector2.Zero, copy.GetTextureOffset(TextureSlot.Named("_BumpMap")));
        // A name is looked up once: the same name is the same slot, and the main one is the drawn one.
        Assert.Equal(TextureSlot.Main, TextureSlot.Named("_MainTex"));
        Assert.Equal("_BumpMap", TextureSlot.Named("_BumpMap").Name);
    }

    [Fact]
    public void WorldBounds_FollowTheTransform()
    {
        MeshRenderer? r = null;
        new Engine(scene => r = scene.Create("Box").AddComponent<MeshRenderer>());
        r!.Transform.Position = new Vector3(2, 1, 0);
        r.Transform.LocalScale = new Vector3(2, 1, 4);
        r.Transform.EulerAngles = new Vector3(0, 90, 0);
        // The quarter turn about Y swaps the scaled X and Z sizes, 2 and 4, giving half extents of
        // 2, 0.5 and 1 around (2, 1, 0). That yields X 0 to 4, Y 0.5 to 1.5 and Z -1 to 1.
        var (lo, hi) = r.WorldBounds;
        Assert.Equal(new Vector3(0, 0.5f, -1f), lo, new Vec3Tolerance(1e-4f));
        Assert.Equal(new Vector3(4, 1.5f, 1f), hi, new Vec3Tolerance(1e-4f));
    }
}
