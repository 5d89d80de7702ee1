using System.Numerics;
using Ragbrawl.Platform;

/// <summary>
/// The instant replay of the knock-out that decided the match: the last seconds before the deciding kill or fall and
/// a moment after it, drawn again in slow motion from a camera that frames the fighters involved (the killer and the
/// victim, or the victim alone for a fall). It draws from what was drawn (a <see cref="PoseHistory"/> that the window
/// feeds after each frame it prepares), never re-simulates, and plays while the game stands still: the match, its
/// report entry and its replay file are the same with or without it.
/// <para>
/// One for the engine's life (<see cref="Engine.Service{T}"/>), following the scene it is fed: it hears the scene's
/// kills, and its win or fail decides which kill the clip is about. A headless run never feeds it, so it holds nothing
/// and offers no clip.
/// </para>
/// </summary>
public sealed class KnockoutReplay
{
    public const float SecondsBefore = 3f;
    public const float SecondsAfter = 0.8f;
    /// <summary>Game seconds of the clip shown per real second.</summary>
    public const float Speed = 0.35f;

    public const string Banner = "REPLAY";
    public const string SlowMotion = "SLOW MOTION  0.35x";
    public const string SkipHint = "Any key: back to the panel";

    /// <summary>Fighters whose hips are kept per frame, for the camera: the roster's size.</summary>
    private const int Tracked = 5;
    /// <summary>Degrees the view looks down at the fighters, lower than the game's, to see them fight.</summary>
    private const float Pitch = 24f;
    /// <summary>Degrees the camera swings round the fighters over the clip.</summary>
    private const float Orbit = 36f;
    private const float MinDistance = 3.4f;
    private const float MaxDistance = 14f;
    /// <summary>The half-width of the window of time over which the framing is averaged, so the camera glides.</summary>
    private const float Smoothing = 0.45f;

    private readonly Engine engine;
    private readonly PoseHistory poses = new(SecondsBefore + SecondsAfter + 1f);
    private readonly Vector3[] hips;
    private readonly Quaternion[] cameraTurns;
    private readonly EventListener<GameEvent> heard;
    private Scene? scene;
    private (double Time, int Killer, int Victim) lastKill = (-1, -1, -1);
    private (double Time, int Killer, int Victim) lastPlayerDeath = (-1, -1, -1);
    private (double Time, int Killer, int Victim)? decided;
    private Ending ended;
    private bool frozen;
    private double clipStart, clipEnd, clipTime;
    private float clipYaw;
    private Vector3 savedPosition;
    private Quaternion savedRotation;
    private Vector3 savedShake;
    private Camera? movedCamera;

    public KnockoutReplay(Engine engine)
    {
        this.engine = engine;
        hips = new Vector3[poses.Capacity * Tracked];
        cameraTurns = new Quaternion[poses.Capacity];
        heard = Heard;
    }

    public static KnockoutReplay Make(Engine engine) => new(engine);

    /// <summary>The scene it follows: the one last fed.</summary>
    public Scene? Scene => scene;

    /// <summary>The knock-out was decided and its seconds are held: the panels' Replay can show it.</summary>
    public bool HasClip => frozen && decided is { } d && poses.Frames > 1 && poses.Oldest <= d.Time;

    public bool Playing { get; private set; }

    /// <summary>The deciding kill's killer and victim, as indices into the roster (-1: none, as for a fall's killer).</summary>
    public (int Killer, int Victim) Involved => decided is { } d ? (d.Killer, d.Victim) : (-1, -1);

    /// <summary>The game time of the deciding kill.</summary>
    public double KillTime => decided?.Time ?? 0;

    /// <summary>The moment of the match drawn now, in its game seconds.</summary>
    public double ClipTime => clipTime;

    public double ClipStart => clipStart;

    public double ClipEnd => clipEnd;

    /// <summary>How far the clip has played, 0 to 1.</summary>
    public float Progress => clipEnd > clipStart ? (float)Math.Clamp((clipTime - clipStart) / (clipEnd - clipStart), 0, 1) : 1f;

    /// <summary>Starts the clip (the panels' Replay), when there is one; from its start again if it is playing.</summary>
    public void Request()
    {
        if (!HasClip) return;
        var d = decided!.Value;
        clipStart = Math.Max(poses.Oldest, d.Time - SecondsBefore);
        clipEnd = Math.Min(poses.Newest, d.Time + SecondsAfter);
        clipTime = clipStart;
        // From the side the player watched the kill from, so the replay starts where the eye already is.
        clipYaw = YawAt(d.Time);
        Playing = true;
    }

    public void Stop() => Playing = false;

    /// <summary>A party round is over, whoever stood last (a player's win also raises Won): its last kill decided it.</summary>
    public void RoundEnded()
    {
        if (ended == Ending.None) ended = Ending.Won;
    }

    /// <summary>Moves the clip on by <paramref name="realSeconds"/> of the screen's time; it stops itself at its end.</summary>
    public void Advance(float realSeconds)
    {
        if (!Playing) return;
        clipTime += Math.Max(realSeconds, 0f) * Speed;
        if (clipTime >= clipEnd)
        {
            clipTime = clipEnd;
            Playing = false;
        }
    }

    /// <summary>
    /// Takes the frame the window has just prepared for drawing (after <see cref="RenderRegistry.PrepareDraw"/>): the
    /// drawn poses, and where the fighters and the camera were, under the frame's game time. A new scene starts afresh.
    /// </summary>
    public void Record()
    {
        var live = engine.Scene;
        if (live != scene) Follow(live);
        if (frozen || Playing) return;
        double now = engine.Time.GameSeconds;
        int slot = poses.Record(live.Render, now);
        if (slot < 0) return;
        var gm = Gamemanager.ea;
        var players = gm != null && !gm.IsDestroyed && gm.Scene == live ? gm.Players : null;
        for (int i = 0; i < Tracked; i++)
        {
            var p = players != null && i < players.Count ? players[i] : null;
            var body = p?.myRb;
            // Where it was drawn, not its step pose: steps come 50 times a second, frames at the screen's rate.
            hips[slot * Tracked + i] = body != null ? live.Render.DrawnPosition(body.Transform) : default;
        }
        var camera = Camera.Main(live);
        cameraTurns[slot] = camera?.Transform.Rotation ?? Quaternion.Identity;
        // Decided after the frame, when all its events are in: the player's death may fail the match before its kill is told.
        if (decided == null && ended != Ending.None)
        {
            var kill = ended == Ending.Failed && lastPlayerDeath.Victim >= 0 ? lastPlayerDeath : lastKill;
            if (kill.Victim >= 0) decided = kill;
        }
        // The seconds after the deciding kill are in: keep them, rather than let the panel's seconds push them out.
        if (decided is { } d && now >= d.Time + SecondsAfter) frozen = true;
    }

    /// <summary>Before drawing the clip: the moment <see cref="ClipTime"/> in the registry's place, and the main camera at the clip's view.</summary>
    public void BeginDraw()
    {
        if (scene == null) return;
        poses.Show(scene.Render, clipTime);
        var camera = Camera.Main(scene);
        if (camera == null) return;
        // Put back exactly as it was afterwards: the camera steers the keys, so not a bit of it may change.
        movedCamera = camera;
        savedPosition = camera.Transform.LocalPosition;
        savedRotation = camera.Transform.LocalRotation;
        savedShake = camera.ShakeOffset;
        var (position, rotation) = View(clipTime, engine.Screen.Aspect, camera.FieldOfView);
        camera.Transform.SetPositionAndRotation(position, rotation);
        camera.ShakeOffset = Vector3.Zero;
    }

    /// <summary>After drawing the clip: the camera back where the game left it.</summary>
    public void EndDraw()
    {
        if (movedCamera is { } camera && !camera.IsDestroyed)
        {
            camera.Transform.SetLocalPositionAndRotation(savedPosition, savedRotation);
            camera.ShakeOffset = savedShake;
        }
        movedCamera = null;
        scene?.Render.StopShowing();
    }

    /// <summary>
    /// The clip's camera at the match's game time <paramref name="time"/>: looking at the middle of the fighters
    /// involved, a little down, from the game camera's side of them and swinging round them as the clip goes, far
    /// enough back that both stay in the picture. The framing is averaged over a short window of time so the view
    /// glides rather than shakes with the bodies.
    /// </summary>
    public (Vector3 Position, Quaternion Rotation) View(double time, float aspect, float fieldOfView)
    {
        var (killer, victim) = Involved;
        Vector3 a = Vector3.Zero, b = Vector3.Zero;
        const int samples = 15;
        float weights = 0f;
        for (int s = 0; s < samples; s++)
        {
            float u = 2f * s / (samples - 1) - 1f;
            // A tent rather than a box: a body's sudden move (a blow, a throw) eases into the framing instead of stepping it.
            float w = 1f - MathF.Abs(u) * 0.9f;
            double t = time + Smoothing * u;
            var v = HipsAt(victim, t);
            a += v * w;
            b += (killer >= 0 ? HipsAt(killer, t) : v) * w;
            weights += w;
        }
        a /= weights;
        b /= weights;
        var centre = (a + b) * 0.5f;
        // A fall is watched from the edge it goes over: the view stops following it far below the floor.
        float floor = scene?.Render.ShadowPlaneHeight ?? 0f;
        centre.Y = MathF.Max(centre.Y, floor - 1.5f) + 0.5f;
        float spread = Vector3.Distance(a, b);

        float yaw = clipYaw + (Progress - 0.5f) * Orbit;
        var rotation = Quaternion.CreateFromYawPitchRoll(yaw * Mathx.Deg2Rad, Pitch * Mathx.Deg2Rad, 0f);
        // Far enough back for the pair, with a body's width to spare either side, across the narrower of the view's angles.
        float halfV = MathF.Tan(Math.Clamp(fieldOfView, 10f, 120f) * 0.5f * Mathx.Deg2Rad);
        float half = MathF.Min(halfV, halfV * (aspect > 0f ? aspect : 1f));
        float need = (spread * 0.5f + 1.4f) / half;
        // A soft floor: a hard one would stop the camera's approach dead in one frame as the pair closes in.
        float distance = MathF.Min(MathF.Sqrt(need * need + MinDistance * MinDistance), MaxDistance);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        return (centre - forward * distance, rotation);
    }

    /// <summary>The game camera's heading (degrees about up, 0 along +Z) when the frame nearest <paramref name="time"/> was drawn.</summary>
    private float YawAt(double time)
    {
        var (a, b, f) = poses.Around(time);
        var forward = Vector3.Transform(Vector3.UnitZ, cameraTurns[f < 0.5f ? a : b]);
        return MathF.Atan2(forward.X, forward.Z) * Mathx.Rad2Deg;
    }

    /// <summary>Where fighter <paramref name="index"/>'s hips were at <paramref name="time"/>, blended between the frames around it.</summary>
    public Vector3 HipsAt(int index, double time)
    {
        if (index < 0 || index >= Tracked || poses.Frames == 0) return Vector3.Zero;
        var (a, b, f) = poses.Around(time);
        return Vector3.Lerp(hips[a * Tracked + index], hips[b * Tracked + index], f);
    }

    private void Follow(Scene live)
    {
        if (scene != null) scene.Events<GameEvent>().Unlisten(heard);
        scene = live;
        live.Events<GameEvent>().Listen(heard);
        poses.Clear();
        lastKill = lastPlayerDeath = (-1, -1, -1);
        decided = null;
        ended = Ending.None;
        frozen = false;
        Playing = false;
    }

    private void Heard(in GameEvent e)
    {
        switch (e.Kind)
        {
            case GameEventKind.Kill:
                var gm = Gamemanager.ea;
                if (gm == null || e.Other == null) return;
                var kill = (engine.Time.GameSeconds, e.Fighter != null ? gm.Players.IndexOf(e.Fighter) : -1, gm.Players.IndexOf(e.Other));
                lastKill = kill;
                if (!e.Other.IsAi) lastPlayerDeath = kill;
                break;
            case GameEventKind.Won:
                ended = Ending.Won;
                break;
            case GameEventKind.Failed:
                ended = Ending.Failed;
                break;
        }
    }

    /// <summary>How the match followed ended: a win is decided by the last kill, a fail by the player's own death.</summary>
    private enum Ending
    {
        None,
        Won,
        Failed,
    }
}
