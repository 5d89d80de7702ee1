using System.Numerics;
using Ragbrawl.Platform;

/// <summary>
/// The gameplay camera with its two modes, chosen in the settings. "Follow" is the plain follow camera it derives
/// from. "Frame the fight", the default, looks down the arena at a fixed pitch and a yaw that never turns (drags and
/// keys steer relative to the screen), centres on the player fighters and pulls back along its view as the living
/// fighters spread, so that every one of them stays inside the picture, but never farther than
/// <see cref="MaxDistance"/> from the player fighters, which always stay in it. Disabling it (the win, the fall)
/// freezes the camera, as it does the follow camera.
/// </summary>
public class FightCamera : CameraFollow
{
    /// <summary>The fighters that must stay in the picture and that it centres on: the player fighters.</summary>
    public List<Player> Keep = new();

    /// <summary>The others kept in the picture while they live, as far as <see cref="MaxDistance"/> allows.</summary>
    public List<Player> Others = new();

    /// <summary>Degrees the view looks down in "Frame the fight".</summary>
    public float Pitch = 55f;

    /// <summary>Closest distance, along the view, from the camera to the player fighters.</summary>
    public float MinDistance = 9.5f;

    /// <summary>Farthest distance, along the view, from the camera to the player fighters: beyond it a fighter 1.9 m tall is too small to read.</summary>
    public float MaxDistance = 23f;

    /// <summary>
    /// Share of each half of the picture, from the centre, that the framed points may take; the rest is slack for the
    /// camera's lag. The top keeps more, for the standing count over the arena.
    /// </summary>
    public float SafeArea = 0.8f;
    public float SafeAreaTop = 0.68f;

    /// <summary>Rates per second at which the camera closes on its goal: backing off is quick, closing in slow, so it does not pump.</summary>
    public float OutRate = 6f;
    public float InRate = 1.2f;
    public float PanRate = 4f;

    /// <summary>How far above a fighter's head and below its hips the picture reaches.</summary>
    public float HeadRoom = 0.35f;
    public float HipsToFeet = 1.05f;

    private Quaternion followRotation;
    private bool framed;

    /// <summary>Frames the fight whatever the setting: a party's camera, which must keep every player in the picture.</summary>
    public bool AlwaysFrame;

    /// <summary>The mode the camera runs in this frame.</summary>
    public CameraMode Mode => AlwaysFrame ? CameraMode.FrameTheFight : Engine.Settings.CameraMode;

    protected override void Start()
    {
        base.Start();
        followRotation = Transform.Rotation;
    }

    protected override void Update()
    {
        if (Mode == CameraMode.Follow)
        {
            if (framed) Transform.Rotation = followRotation;
            framed = false;
            base.Update();
            return;
        }
        var rotation = Mathx.Euler(Pitch, 0f, 0f);
        var camera = GameObject.GetComponent<Camera>();
        float fov = camera?.FieldOfView ?? 60f;
        if (!Goal(rotation, fov, Scene.Engine.Screen.Aspect, out var goal)) return;
        framed = true;
        float dt = Time.DeltaTime;
        // From the follow camera's pitch (the intro glide ends on it) the view tips over smoothly.
        Transform.Rotation = Quaternion.Slerp(Transform.Rotation, rotation, Blend(PanRate, dt));
        var own = Transform.Position;
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        float along = Vector3.Dot(goal - own, forward);
        var across = goal - own - forward * along;
        // Moving back along the view (a negative step forward) widens the picture: that side is taken quickly.
        float zoom = along < 0f ? OutRate : InRate;
        Transform.Position = own + forward * (along * Blend(zoom, dt)) + across * Blend(PanRate, dt);
    }

    private static float Blend(float rate, float dt) => 1f - MathF.Exp(-rate * dt);

    /// <summary>
    /// Where a camera of this rotation and field of view stands to frame the fight: the player fighters centred as
    /// far as the others let it, as close as <see cref="MinDistance"/>, every living fighter inside the safe area
    /// unless that needs more than <see cref="MaxDistance"/>. False when no player fighter is left to frame.
    /// </summary>
    public bool Goal(Quaternion rotation, float fieldOfView, float aspect, out Vector3 goal)
    {
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        float tan = MathF.Tan(Math.Clamp(fieldOfView, 1f, 170f) * Mathx.Deg2Rad * 0.5f);
        var t = new Tangents(tan * (aspect > 0f && float.IsFinite(aspect) ? aspect : 16f / 9f) * SafeArea, tan * SafeAreaTop, tan * SafeArea);

        var keep = Frame.Empty;
        var centre = Vector3.Zero;
        int kept = 0;
        for (int i = 0; i < Keep.Count; i++)
        {
            if (!Framed(Keep[i], out var head, out var feet)) continue;
            keep.Add(head, right, up, forward, t);
            keep.Add(feet, right, up, forward, t);
            centre += (head + feet) * 0.5f;
            kept++;
        }
        goal = default;
        if (kept == 0) return false;
        centre /= kept;
        var all = keep;
        for (int i = 0; i < Others.Count; i++)
        {
            if (!Framed(Others[i], out var head, out var feet)) continue;
            all.Add(head, right, up, forward, t);
            all.Add(feet, right, up, forward, t);
        }

        // Depths along the view: the camera's own, measured on the player fighters' centre.
        float centreDepth = Vector3.Dot(centre, forward);
        float nearest = centreDepth - MinDistance;
        float farthest = centreDepth - MaxDistance;
        float depth = MathF.Min(nearest, MathF.Max(all.Depth(t), farthest));
        // The player fighters themselves always fit, however far apart the party stands.
        depth = MathF.Min(depth, keep.Depth(t));

        float a = Vector3.Dot(centre, right), b = Vector3.Dot(centre, up);
        var fit = all.Depth(t) >= depth ? all : keep;
        a = fit.ClampAcross(a, depth, t);
        b = fit.ClampUp(b, depth, t);
        goal = right * a + up * b + forward * depth;
        return true;
    }

    private bool Framed(Player? p, out Vector3 head, out Vector3 feet)
    {
        head = feet = default;
        if (p == null || p.IsDestroyed || !p.Life || !p.GameObject.ActiveInHierarchy || p.Head == null || p.myRb == null) return false;
        head = p.Head.Transform.Position + new Vector3(0f, HeadRoom, 0f);
        feet = p.myRb.Transform.Position - new Vector3(0f, HipsToFeet, 0f);
        return true;
    }

    /// <summary>Tangents of the safe area's half angles: across (both sides), above and below the centre.</summary>
    private readonly record struct Tangents(float Across, float Up, float Down);

    /// <summary>
    /// The points to frame, in the camera's axes, as the four bounds of a frustum that holds them all: a camera at
    /// (across, up, depth) sees a point p when |p·right − across| ≤ t.Across (p·forward − depth), and p·up − up lies
    /// between −t.Down and t.Up times the same.
    /// </summary>
    private struct Frame
    {
        public float MinLeft, MaxRight, MinBelow, MaxAbove;

        public static Frame Empty => new() { MinLeft = float.MaxValue, MaxRight = float.MinValue, MinBelow = float.MaxValue, MaxAbove = float.MinValue };

        public void Add(Vector3 p, Vector3 right, Vector3 up, Vector3 forward, Tangents t)
        {
            float x = Vector3.Dot(p, right), y = Vector3.Dot(p, up), z = Vector3.Dot(p, forward);
            MinLeft = MathF.Min(MinLeft, x + t.Across * z);
            MaxRight = MathF.Max(MaxRight, x - t.Across * z);
            MinBelow = MathF.Min(MinBelow, y + t.Down * z);
            MaxAbove = MathF.Max(MaxAbove, y - t.Up * z);
        }

        /// <summary>The nearest camera depth from which every point fits.</summary>
        public readonly float Depth(Tangents t) =>
            MathF.Min((MinLeft - MaxRight) / (2f * t.Across), (MinBelow - MaxAbove) / (t.Up + t.Down));

        public readonly float ClampAcross(float a, float depth, Tangents t) => ClampRange(a, MaxRight + t.Across * depth, MinLeft - t.Across * depth);

        public readonly float ClampUp(float b, float depth, Tangents t) => ClampRange(b, MaxAbove + t.Up * depth, MinBelow - t.Down * depth);

        // A range turned inside out (the points do not fit at this depth) keeps its middle.
        private static float ClampRange(float v, float lo, float hi) => lo <= hi ? Math.Clamp(v, lo, hi) : (lo + hi) * 0.5f;
    }
}
