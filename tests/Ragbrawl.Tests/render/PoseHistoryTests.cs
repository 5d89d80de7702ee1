using System.Numerics;
using Ragbrawl.Platform;

namespace Ragbrawl.Tests.Render;

public class PoseHistoryTests
{
    [Fact]
    public void AMomentShownAgain_BlendsItsTwoFrames_KeepsOnlyTheLastSeconds_AndShowsWhatWasThenNotNow()
    {
        MeshRenderer box = null!, spark = null!;
        var engine = new Engine(scene =>
        {
            box = scene.Create("Box").AddComponent<MeshRenderer>();
            spark = scene.Create("Spark").AddComponent<MeshRenderer>();
        });
        var registry = engine.Scene.Render;
        // Seven slots: the ring goes round more than twice below.
        var history = new PoseHistory(0.05f, 0.01f);
        Assert.Equal(7, history.Capacity);
        for (int i = 0; i < 20; i++)
        {
            box.Transform.Position = new Vector3(i, 0f, 0f);
            // The spark is drawn up to frame 15 only.
            if (i == 16) spark.GameObject.SetActive(false);
            registry.PrepareDraw(0f);
            Assert.NotEqual(-1, history.Record(registry, i * 0.01));
            // A second frame at the same moment (a hit-stop's held picture) is not kept twice.
            Assert.Equal(-1, history.Record(registry, i * 0.01 + 0.001));
        }
        Assert.Equal(7, history.Frames);
        Assert.Equal(0.13, history.Oldest, 6);
        Assert.Equal(0.19, history.Newest, 6);

        Assert.True(history.Show(registry, 0.145));
        Assert.True(registry.ShowsRecorded);
        Assert.Equal(2, registry.Renderers.Count);
        Assert.Equal(14.5f, box.DrawMatrix.Translation.X, 3);
        // The live box stays where play left it.
        Assert.Equal(19f, box.Transform.Position.X);
        // Before the oldest frame held: that frame.
        history.Show(registry, 0.0);
        Assert.Equal(13f, box.DrawMatrix.Translation.X, 3);

        history.Show(registry, 0.19);
        Assert.Equal([box], registry.Renderers);
        registry.PrepareDraw(0f);
        Assert.False(registry.ShowsRecorded);
        Assert.Equal(19f, box.DrawMatrix.Translation.X);

        // A clock that went back (a new scene) starts the history again.
        Assert.NotEqual(-1, history.Record(registry, 0.0));
        Assert.Equal(1, history.Frames);
    }
}
