using Ragbrawl.Platform;
using Ragbrawl.Replays;
using Ragbrawl.Session;
using Ragbrawl.Tests.Services;

namespace Ragbrawl.Tests.Replays;

/// <summary>"Save replay" as the player meets it: the pause menu's item, the panels' button and F5, and the line that answers.</summary>
[Collection(GameCollection.Name)]
public class SaveReplayTests
{
    private static ReplaySaving Saving(Engine engine) => engine.Scene.FindAll<ReplaySaving>(includeInactive: true).Single();

    private static void Tap(Engine engine, Key key)
    {
        engine.Input.PressKey(key);
        engine.Frame(SessionRunner.FrameSeconds);
        engine.Input.ReleaseKey(key);
        engine.Frame(SessionRunner.FrameSeconds);
    }

    [Fact]
    public void AskedDuringTheMatch_ItIsSavedWhenItEnds_AndOnThePanelAgainItSaysSo()
    {
        using var dir = new TempDir();
        var log = new GameLog();
        var recorder = new ReplayRecorder(ReplayRecorder.FolderOf(dir.Path), null, log);
        var engine = new Engine(MatchStart.Builder(4, new PartyGame { Players = 1 }, recorder),
            new EngineServices { Seed = 4, Log = log, GameServices = [new ReplaySaver(recorder)] });
        var runner = new SessionRunner(engine, new SessionSettings { Autoplay = true, Seed = 4, Recorder = recorder, PlayersGame = true, Matches = 5 });
        runner.TimedFrame();

        // The pause menu's item, on the title: this match is kept once it has ended.
        var pause = engine.Scene.FindAll<PauseController>(includeInactive: true).Single();
        var item = pause.MainItems.Single(i => i.Button.Name == "SAVE REPLAY");
        pause.PauseGame();
        item.Button.Click();
        pause.Resume();
        runner.TimedFrame();
        Assert.Equal(ReplaySaver.WhenItEnds, Saving(engine).Line.Text);
        Assert.True(Saving(engine).Showing);
        string saved = Path.Combine(ReplayRecorder.FolderOf(dir.Path), ReplayRecorder.SavedFolderName);
        Assert.False(Directory.Exists(saved));

        var gm = Gamemanager.ea;
        for (int i = 0; i < 60 * 200 && !gm.MatchOver; i++) runner.TimedFrame();
        Assert.True(gm.MatchOver, "the autopilot's match did not end");
        runner.TimedFrame();
        string file = Assert.Single(Directory.GetFiles(saved));
        Assert.Equal(Path.GetFileName(recorder.LastPath), Path.GetFileName(file));
        Assert.StartsWith(ReplaySaver.SavedPrefix, Saving(engine).Line.Text);
        Assert.EndsWith(Path.GetFileName(file), Saving(engine).Line.Text);

        // On the panel F5 saves the match just ended, which is already kept: it says so, and writes nothing more.
        Tap(engine, Key.F5);
        Assert.StartsWith("Already saved", Saving(engine).Line.Text);
        Assert.Single(Directory.GetFiles(saved));
        // The answer goes after a few seconds.
        for (int i = 0; i < 60 * (ReplaySaving.ShowSeconds + 0.5f); i++) engine.Frame(SessionRunner.FrameSeconds);
        Assert.False(Saving(engine).Showing);
    }

    [Fact]
    public void WithoutADataDirectory_TheSaveSaysNothingIsKept_FromThePanelsButtonToo()
    {
        var world = new GameWorld();
        world.Step();
        var panelButton = world.Engine.Scene.FindAll<Button>(includeInactive: true)
            .Single(b => b.Name == "SaveReplay" && b.Transform.Parent == world.Manager.WinPanel.Transform);
        world.Manager.Winned();
        // Armed after a second, as the panel's own button.
        panelButton.Click();
        world.Step();
        Assert.False(Saving(world.Engine).Showing);
        world.Run(1.1);
        panelButton.Click();
        world.Step();
        Assert.Equal(ReplaySaver.NotKept, Saving(world.Engine).Line.Text);
        Assert.True(Saving(world.Engine).Showing);
        // A reload (Retry, R) while the answer is up: the next scene keeps it up for the rest of its time.
        world.Engine.ReloadScene();
        world.Step(2);
        Assert.Equal(ReplaySaver.NotKept, Saving(world.Engine).Line.Text);
        Assert.True(Saving(world.Engine).Showing);
        world.Run(ReplaySaving.ShowSeconds);
        Assert.False(Saving(world.Engine).Showing);
    }
}
