using System.Numerics;
using Ragbrawl.Platform;

namespace Ragbrawl.Session;

/// <summary>
/// How well the camera keeps the fight in view: of the live frames from the human fighter's first step to the
/// outcome, the share in which every living fighter's head, where it is drawn, projects inside a 1280 × 720 view of
/// the main camera. Read after each frame, as the window would draw it; it only looks.
/// </summary>
public sealed class OnScreenMeter
{
    /// <summary>The view the heads must fall in, whatever the window's size.</summary>
    public static readonly ScreenSize View = new(1280, 720);

    private Scene? scene;
    private bool started;

    /// <summary>Frames counted this match.</summary>
    public int Frames { get; private set; }

    /// <summary>Counted frames with every living head in view.</summary>
    public int FramesInView { get; private set; }

    /// <summary>Counted frames with a head out of view, by where the first one was: below, above, left, right, behind.</summary>
    public int[] OutBy { get; } = new int[5];

    /// <summary>The share for the report; 0 when no frame counted (the human never walked).</summary>
    public double Share => Frames == 0 ? 0 : (double)FramesInView / Frames;

    /// <summary>Looks at the frame that has just run. Call once per frame after the engine's frame.</summary>
    public void AfterFrame(Engine engine)
    {
        var s = engine.Scene;
        if (s != scene)
        {
            scene = s;
            started = false;
            Frames = FramesInView = 0;
            Array.Clear(OutBy);
        }
        var gm = Gamemanager.ea;
        if (gm == null || gm.IsDestroyed || gm.Scene != s || !gm.IsPlay) return;
        if (gm.WinPanel.ActiveSelf || gm.FailPanel.ActiveSelf) return;
        if (!started)
        {
            if (gm.touch == null || !gm.touch.IsTouch) return;
            started = true;
        }
        var camera = Camera.Main(s);
        if (camera == null) return;
        Frames++;
        int side = FirstOutOfView(camera, gm.Players, engine.StepFraction);
        if (side < 0) FramesInView++;
        else OutBy[side]++;
    }

    /// <summary>-1 when every living fighter's drawn head is in the view, else where the first one out is (see <see cref="OutBy"/>).</summary>
    public static int FirstOutOfView(Camera camera, IReadOnlyList<Player> fighters, float stepFraction)
    {
        for (int i = 0; i < fighters.Count; i++)
        {
            var p = fighters[i];
            if (p == null || !p.Life || !p.GameObject.ActiveInHierarchy || p.Head == null) continue;
            p.Head.TryGetDrawPose(stepFraction, out var head, out _);
            int side = Side(camera.WorldToScreenPoint(head, View));
            if (side >= 0) return side;
        }
        return -1;
    }

    private static int Side(Vector3 screen)
    {
        if (screen.Z <= 0f) return 4;
        if (screen.Y < 0f) return 0;
        if (screen.Y > View.Height) return 1;
        if (screen.X < 0f) return 2;
        if (screen.X > View.Width) return 3;
        return -1;
    }
}
