using System.Numerics;
using Ragbrawl.Platform;

public partial class Touch : IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    /// <summary>Seconds after a release attack before the next release may attack.</summary>
    public const float HitCooldown = 1f;

    protected override void Start() => eaTouch = this;

    // The next scene's panel starts only when its match goes live: until then the old one, left here, would keep its
    // whole scene alive through the collection after the load.
    protected override void OnDestroy()
    {
        if (eaTouch == this) eaTouch = null!;
    }

    public void OnPointerDown(PointerEvent e)
    {
        if (SteeringLock.Holds(Scene)) return;
        IsTouch = true;
        FirstPosition = new Vector3(e.Position.X, e.Position.Y, 0f);
    }

    public void OnDrag(PointerEvent e)
    {
        if (SteeringLock.Holds(Scene)) return;
        Direction = DirectionFactor(new Vector2(FirstPosition.X, FirstPosition.Y), e.Position);
    }

    public void OnPointerUp(PointerEvent e)
    {
        IsTouch = false;
        if (SteeringLock.Holds(Scene)) return;
        var melee = Ply.HitCollider1.GetComponent<HitTrigger>()!;
        var ranged = Ply.HitCollider2.GetComponent<HitTrigger>()!;
        if (!Ply.Life || !Ply.Items || !IsHit || !melee.once || !ranged.once) return;
        melee.once = false;
        ranged.once = false;
        IsHit = false;
        Invoke(nameof(HitActive), HitCooldown);
        Ply.HIT();
    }

    /// <summary>
    /// Lifts the finger without the release attack: keyboard and gamepad steering stop walking this way,
    /// because their attack is a key of its own.
    /// </summary>
    public void Lift() => IsTouch = false;

    public void HitActive()
    {
        Ply.HitCollider1.GetComponent<HitTrigger>()!.once = true;
        Ply.HitCollider2.GetComponent<HitTrigger>()!.once = true;
        IsHit = true;
    }

    /// <summary>Heading in degrees of the drag from <paramref name="vector1_"/> to <paramref name="vector2_"/>: screen up 0, right 90.</summary>
    public static float DirectionFactor(Vector2 vector1_, Vector2 vector2_)
    {
        float dx = vector2_.X - vector1_.X;
        float dy = vector2_.Y - vector1_.Y;
        return 90f + MathF.Atan2(dy, dx) * -57.29578f;
    }

    protected override void FixedUpdate() => Ply.Movement(Direction, IsTouch);
}
