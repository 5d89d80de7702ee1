using System.Numerics;
using Ragbrawl.Platform;

/// <summary>
/// Turns a held gun's look to where its fighter faces. The hand that holds it hangs on sprung joints and sways, so no
/// fixed grip keeps the barrel forward in every pose, and the shots leave along the heading whatever the hand does:
/// the look follows the heading, from the hand. Only the look's pieces move (the gun's collider stays in the hand);
/// once the fighter is down the pieces go back to their grip.
/// </summary>
public sealed class HeldGunAim : Behaviour
{
    public Player Owner = null!;
    /// <summary>The fighter's main body, whose forward is its heading.</summary>
    public Transform Facing = null!;

    private Vector3[] restPositions = Array.Empty<Vector3>();
    private Quaternion[] restRotations = Array.Empty<Quaternion>();
    private bool aimed;

    protected override void Start()
    {
        var t = Transform;
        restPositions = new Vector3[t.ChildCount];
        restRotations = new Quaternion[t.ChildCount];
        for (int i = 0; i < t.ChildCount; i++)
        {
            restPositions[i] = t.GetChild(i).LocalPosition;
            restRotations[i] = t.GetChild(i).LocalRotation;
        }
    }

    protected override void Update()
    {
        var t = Transform;
        int n = Math.Min(t.ChildCount, restPositions.Length);
        if (!Owner.Life)
        {
            if (!aimed) return;
            aimed = false;
            for (int i = 0; i < n; i++) t.GetChild(i).SetLocalPositionAndRotation(restPositions[i], restRotations[i]);
            return;
        }
        aimed = true;
        var heading = Quaternion.Normalize(Facing.Rotation);
        var grip = t.Position;
        for (int i = 0; i < n; i++)
            t.GetChild(i).SetPositionAndRotation(grip + Vector3.Transform(restPositions[i], heading), heading * restRotations[i]);
    }
}
