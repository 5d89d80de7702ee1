using System.Numerics;
using Ragbrawl.Platform;

public partial class Player
{
    /// <summary>Within this distance of its agent an AI fighter stops turning (it never stops walking).</summary>
    public const float AgentTurnDistance = 1.25f;

    /// <summary>How fast the human fighter's velocity bleeds off once the finger is lifted, per second.</summary>
    public const float Deceleration = 35f;

    /// <summary>Degrees per second at which the shotball's wheels spin while its carrier walks.</summary>
    public const float WheelSpin = 500f;

    /// <summary>Fastest change of the health bar's fill, in fill per second.</summary>
    public const float HealthBarRate = 10f;

    /// <summary>
    /// An AI fighter always walks, so a body that stays within <see cref="HeldUpRadius"/> of one spot this long is
    /// held up against something. It walks straight at its agent, and an agent that went round an obstacle and
    /// waits at its goal beyond it, or that waits at a goal the body cannot walk onto (a kinematic weapon in an idle
    /// hand in the way), kept the body pinned for half a minute: its goal sensor had nothing new to enter. The agent
    /// is brought back to the body and walks to its goal again, the body after it.
    /// </summary>
    public const float HeldUpSeconds = 2f;

    public const float HeldUpRadius = 0.5f;

    /// <summary>
    /// A held-up body may be caught by another fighter rather than by the way it walks: an arm sunk into the
    /// kinematic chair of a fighter standing still cannot be pushed out, whichever way the body turns, and it
    /// held an AI fighter for half a minute. For this long after each rescue the body passes through other
    /// fighters and loose parts, long enough to walk clear of a weapon's box.
    /// </summary>
    public const float SlipSeconds = 0.4f;

    private Vector3 heldUpAt;
    private float heldUpFor;
    private float slipFor;
    // The layer pairs this fighter switched off, and only those, so a rescue never undoes another one's.
    private readonly List<(int mine, int other)> slipped = new();

    protected override void Start()
    {
        myRb = Transform.GetChild(0).GetComponent<Rigidbody>()!;
        if (IsAi)
        {
            Invoke(nameof(AddTarget), 0.2f);
            Invoke(nameof(TargetControll), 0.5f);
        }
        myMaterial = SkinnedHEAD.GetComponent<SkinnedMeshRenderer>()!.Material;
        int k = Random.Range(0, 4);
        var shown = k switch { 0 => Combine1, 1 => Combine2, 2 => Combine3, _ => Combine4 };
        foreach (var piece in shown) piece.SetActive(true);
    }

    protected override void Update()
    {
        if (HealtImg != null && Life && Gamemanager.ea.IsPlay)
        {
            var camera = Camera.Main(Scene);
            if (camera != null) HealtImg.Position = camera.WorldToScreenPoint(healtImgPosition.Position);
            var fill = HealtImg.GetChild(0).GetComponent<Image>()!;
            fill.FillAmount = Mathx.MoveTowards(fill.FillAmount, Health / 100f, HealthBarRate * Time.DeltaTime);
        }
        if (Input.GetKeyDown(Key.W) && !TouchKeys.ClaimsKey(Key.W)) playerWinned();
    }

    protected override void FixedUpdate()
    {
        if (!IsAi) return;
        float dt = Time.DeltaTime;
        var body = myRb.Transform;
        if (Target != null && NavMESH != null) NavMESH.SetDestination(Target.Position);
        // The agent's object goes with the fighter's death, and so does this handler; until then it is always there.
        if (NavMESH != null && !NavMESH.IsDestroyed)
        {
            var toAgent = NavMESH.Transform.Position - body.Position;
            if (slipFor > 0f && (slipFor -= dt) <= 0f) EndSlip();
            if (HeldUp(body.Position, dt))
            {
                NavMESH.Warp(body.Position);
                toAgent = NavMESH.Transform.Position - body.Position;
                Slip();
            }
            if (SwingAimHeading(body, dt) is { } aim) TurnBody(body, aim, dt * SwingAimTurnRate);
            else if (toAgent.Length() > AgentTurnDistance)
                TurnBody(body, Mathx.ToEulerY(Mathx.LookRotation(toAgent, Vector3.UnitY)), dt * RotationSpeed);
        }
        if (OnGround()) myRb.Velocity = body.Forward * MoveSpeed * dt;
        if (Is_SHOTBALL) SpinWheels(dt);
    }

    /// <summary>Blends an AI fighter's heading towards <paramref name="heading"/> (degrees about Y) by <paramref name="t"/>, tilt kept.</summary>
    private void TurnBody(Transform body, float heading, float t)
    {
        var tilt = Mathx.ToEulerXZ(body.Rotation);
        var goal = Mathx.Euler(tilt.X, heading, tilt.Y);
        var current = myRb.Rotation;
        // q and -q are the same facing; blending towards the nearer sign turns the short way round.
        if (Quaternion.Dot(current, goal) < 0f) goal = Quaternion.Negate(goal);
        body.Rotation = Mathx.Nlerp(current, goal, t);
    }

    /// <summary>
    /// How far under the hips the ground test looks: standing, the floor is a metre below them. A walk past the
    /// edge rewrote the hips' velocity, its fall included, every step: an AI fighter drifted out level with the
    /// floor and the human fighter walked on air until its finger lifted.
    /// </summary>
    public const float GroundReach = 1.3f;

    /// <summary>The arena's own ground and blocks lie on the default layer.</summary>
    private const int GroundLayers = 1 << 0;

    /// <summary>There is ground under the hips to walk on; off it the body is left to fall.</summary>
    private bool OnGround() => Scene.Physics.RayHitsAny(myRb.Transform.Position, -Vector3.UnitY, GroundReach, GroundLayers);

    /// <summary>True once the body has stood within <see cref="HeldUpRadius"/> of one spot for <see cref="HeldUpSeconds"/>; the count then starts again.</summary>
    private bool HeldUp(Vector3 here, float dt)
    {
        if (Vector3.Distance(here, heldUpAt) > HeldUpRadius)
        {
            heldUpAt = here;
            heldUpFor = 0f;
            return false;
        }
        heldUpFor += dt;
        if (heldUpFor < HeldUpSeconds) return false;
        heldUpFor = 0f;
        return true;
    }

    private void Slip()
    {
        var world = Scene.Physics;
        int mine = myRb.GameObject.Layer;
        void Off(int other)
        {
            if (other == mine || !world.GetLayerCollision(mine, other)) return;
            world.SetLayerCollision(mine, other, false);
            slipped.Add((mine, other));
        }
        foreach (var p in Gamemanager.ea.Players)
            if (p != null && p != this && p.myRb != null) Off(p.myRb.GameObject.Layer);
        Off(FallenLayer);
        slipFor = SlipSeconds;
    }

    private void EndSlip()
    {
        slipFor = 0f;
        if (slipped.Count == 0) return;
        var world = Scene.Physics;
        foreach (var (mine, other) in slipped) world.SetLayerCollision(mine, other, true);
        slipped.Clear();
    }

    // A fighter taken out mid-slip must not leave its layers passing through the others for the rest of the match.
    protected override void OnDisable() => EndSlip();

    /// <summary>The human fighter's steering, called by the touch panel every physics step.</summary>
    /// <param name="dir">Heading in degrees: 0 faces world +Z, 90 faces +X.</param>
    /// <param name="touch">A finger is down.</param>
    public void Movement(float dir, bool touch)
    {
        float dt = Time.DeltaTime;
        bool onGround = OnGround();
        if (touch)
        {
            MyAnim.Enabled = true;
            TurnTowards(dir, dt);
            if (onGround) myRb.Velocity = myRb.Transform.Forward * MoveSpeed * dt;
            if (Is_SHOTBALL) SpinWheels(dt);
        }
        else
        {
            if (onGround) myRb.Velocity = Mathx.MoveTowards(myRb.Velocity, Vector3.Zero, dt * Deceleration);
            // The fighter keeps facing the way it was steered. Standing still, the drives of a weapon pose turn the
            // body about its own axis (a bat held up turned it about 100° a second, so it aimed anywhere but where the
            // player left it), and a knock would leave it spinning for seconds; both are undone as fast as a steer.
            var spin = myRb.AngularVelocity;
            myRb.AngularVelocity = new Vector3(spin.X, 0f, spin.Z);
            TurnTowards(dir, dt);
            MyAnim.Enabled = false;
        }
    }

    private void TurnTowards(float dir, float dt)
    {
        var current = myRb.Rotation;
        var tilt = Mathx.ToEulerXZ(current);
        var goal = Mathx.Euler(tilt.X, dir, tilt.Y);
        myRb.Transform.Rotation = Mathx.RotateTowards(current, goal, dt * RotationSpeed);
    }

    private void SpinWheels(float dt) => ShotBall_Wheels.Rotate(new Vector3(0f, 0f, dt * WheelSpin));
}
