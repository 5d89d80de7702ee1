/*
 * Checks which sound cues a running game world raises, at what moment and at what place, by
 * listening to the engine's Played event. Record must subscribe before the action under test,
 * because cues raised earlier are missing from its list.
 */
namespace Ragbrawl.Tests.Audio;

[Collection(GameCollection.Name)]
public class CueTests
{
    /// <summary>
    /// The returned list stays live: the handler keeps adding to it as the world runs, stamping
    /// each cue with the world's clock.
    /// </summary>
    private static List<(double At, SoundCue Cue, System.Numerics.Vector3? Where)> Record(GameWorld world)
    {
        var heard = new List<(double, SoundCue, System.Numerics.Vector3?)>();
        world.Engine.Audio.Played += (cue, where) => heard.Add((world.Now, (SoundCue)cue, where));
        return heard;
    }

    [Fact]
    public void Countdown_BeepsThreeTwoOneAndGo_AsEachNumberShows()
    {
        var world = new GameWorld();
        world.Step();
        var heard = Record(world);
        world.Tap();
        double tap = world.Now;
        world.Run(4.0);

        // This range filter relies on the four countdown cues standing next to each other in the
        // enum.
        var beeps = heard.Where(h => h.Cue is >= SoundCue.Countdown3 and <= SoundCue.CountdownGo).ToList();
        Assert.Equal(new[] { SoundCue.Countdown3, SoundCue.Countdown2, SoundCue.Countdown1, SoundCue.CountdownGo }, beeps.Select(b => b.Cue));
        // Expected at 1.0, 1.6, 2.2 and 2.8 seconds after the tap, compared to one decimal place.
        for (int i = 0; i < 4; i++) Assert.Equal(1.0 + 0.6 * i, beeps[i].At - tap, 1);
        Assert.All(beeps, b => Assert.Null(b.Where));
    }

    [Fact]
    public void PraiseWinAndFail_EachSoundOnce_AndASecondFailFromThePollStaysQuiet()
    {
        var world = new GameWorld();
        world.Step();
        var heard = Record(world);
        world.Manager.addText();
        world.Manager.Failled();
        world.Manager.Failled();
        Assert.Equal(new[] { SoundCue.Praise, SoundCue.Fail }, heard.Select(h => h.Cue));
    }

    [Fact]
    public void TornOffLimb_SoundsWhereItCameOff()
    {
        var world = new GameWorld();
        world.Step();
        world.Tap();
        Assert.True(world.RunUntil(() => world.Manager.Players.All(p => p.GameObject.ActiveSelf), 5));
        // Recording starts once all fighters are on stage, so countdown cues cannot break the
        // single-cue check below.
        var heard = Record(world);
        var victim = world.Manager.Players[2];
        var shoulder = victim.RightShoulder.Transform.Position;
        victim.LOSS_RIGHTARM();
        var (_, cue, where) = Assert.Single(heard);
        Assert.Equal(SoundCue.LimbLoss, cue);
        Assert.Equal(shoulder, where);
    }
}
