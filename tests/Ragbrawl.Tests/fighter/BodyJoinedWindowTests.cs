using Ragbrawl.Desktop.Backend;
using Ragbrawl.Platform;
using Ragbrawl.Tests.Window;

namespace Ragbrawl.Tests.Fighter;

/// <summary>The human fighter drawn close up in the real window: in every pose its arms stay joined to the trunk.</summary>
[Collection(WindowCollection.Name)]
public class BodyJoinedWindowTests
{
    [SkippableFact]
    public void EveryPose_DrawsTheArmsJoinedToTheTrunk_WithNoGapAtTheShoulders()
    {
        var display = TestDisplay.Acquire(out var skip);
        Skip.If(display == null, skip);

        using var window = LiveWindow.Open(seed: 3);
        var (engine, host) = (window.Engine, window.Host);
        var manager = Gamemanager.ea;
        // The human alone, still, with nothing in front of it and no HUD over it.
        foreach (var p in manager.Players)
            if (p.IsAi) p.GameObject.SetActive(false);
        var human = manager.PLAYER;
        human.Enabled = false;
        human.myRb.IsKinematic = true;
        host.UiOn = false;
        var camera = Camera.Main(engine.Scene)!;
        camera.GetComponent<CameraFollow>()!.Enabled = false;

        var poses = new (string Name, Action Strike)[]
        {
            ("bat, right hand", human.BASEBALLBAT_RIGHT),
            ("bat, left hand", human.BASEBALLBAT_LEFT),
            ("chair", human.CHAIR_RIGHT),
            ("shotgun aim", human.SHOTGUN_RIGHT),
            ("victory", human.playerWinned),
        };
        var failures = new List<string>();
        foreach (var (name, strike) in poses)
        {
            human.DefaultPlayer();
            foreach (var w in new[] { human.BaseballBat_Right, human.BaseballBat_Left, human.Chair_Right, human.ShotGun_Right })
                w.GameObject.SetActive(false);
            strike();
            window.Frames(50);
            // The win shot's close-up, where players see the body most.
            camera.Transform.Position = human.WinnedCameraTarget.Position;
            camera.Transform.Rotation = human.WinnedCameraTarget.Rotation;
            window.Frames(1);
            string? fault = LooseArm(window, human, name);
            if (fault != null) failures.Add(fault);
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    /// <summary>
    /// Draws the frame with and without the fighter: the pixels that differ are its silhouette. Each fist must be
    /// reached from the chest without leaving it; a gap at a shoulder cuts the arm off.
    /// </summary>
    private static string? LooseArm(LiveWindow window, Player human, string pose)
    {
        var body = window.Drawn(human.GameObject, out var with);
        int w = with.Width, h = with.Height;
        string file = "pose-" + pose.Replace(' ', '-').Replace(",", "") + ".png";
        WindowHost.SavePng(with.Rgba, w, h, Path.Combine(AppContext.BaseDirectory, "window-shots", file));
        var camera = Camera.Main(window.Engine.Scene)!;
        var screen = new ScreenSize(w, h);
        var chest = camera.WorldToScreenPoint(human.Pecho.Transform.Position, screen);
        var reached = Fill(body, w, h, (int)chest.X, (int)chest.Y);
        if (reached == null) return $"{pose}: the chest is not drawn at {chest}";
        foreach (var fist in new[] { "RightFist", "LeftFist" })
        {
            var at = camera.WorldToScreenPoint(Deep(human.Transform, fist)!.Position, screen);
            // The fist's drawn pixels near its point (the drawn pose may trail the step pose by a few pixels).
            bool drawn = false, joined = false;
            for (int y = (int)at.Y - 10; y <= (int)at.Y + 10; y++)
                for (int x = (int)at.X - 10; x <= (int)at.X + 10; x++)
                {
                    if (x < 0 || y < 0 || x >= w || y >= h || !body[y * w + x]) continue;
                    drawn = true;
                    joined |= reached[y * w + x];
                }
            if (drawn && !joined) return $"{pose}: the {fist} near ({at.X:F0}, {at.Y:F0}) is drawn apart from the trunk (see {file})";
        }
        return null;
    }

    private static Platform.Transform? Deep(Platform.Transform t, string name)
    {
        if (t.GameObject.Name == name) return t;
        for (int i = 0; i < t.ChildCount; i++)
            if (Deep(t.GetChild(i), name) is { } found) return found;
        return null;
    }

    private static bool[]? Fill(bool[] body, int w, int h, int x0, int y0)
    {
        if (x0 < 0 || y0 < 0 || x0 >= w || y0 >= h || !body[y0 * w + x0]) return null;
        var seen = new bool[w * h];
        var todo = new Stack<int>();
        todo.Push(y0 * w + x0);
        seen[y0 * w + x0] = true;
        while (todo.Count > 0)
        {
            int i = todo.Pop(), x = i % w, y = i / w;
            foreach (var (dx, dy) in new[] { (1, 0), (-1, 0), (0, 1), (0, -1) })
            {
                int nx = x + dx, ny = y + dy;
                if (nx < 0 || ny < 0 || nx >= w || ny >= h) continue;
                int j = ny * w + nx;
                if (seen[j] || !body[j]) continue;
                seen[j] = true;
                todo.Push(j);
            }
        }
        return seen;
    }
}
