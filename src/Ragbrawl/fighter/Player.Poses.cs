using System.Numerics;
using Ragbrawl.Platform;

public partial class Player
{
    /// <summary>The unarmed stance a fighter returns to when its gun runs dry.</summary>
    public void DefaultPlayer()
    {
        HitCollider1.SetActive(false);
        HitCollider2.SetActive(false);

        const JointMotion limited = JointMotion.Limited, locked = JointMotion.Locked;
        var rest = Quaternion.Identity;
        JointPose.Apply(RightShoulder, limited, limited, limited, 22f, 22f, rest);
        JointPose.Apply(RightArm, limited, locked, locked, 22f, 22f, rest);
        // The left side keeps whatever motions an earlier pose gave it (a chair carry leaves the shoulder Free).
        JointPose.Apply(LeftShoulder, null, null, null, 22f, 22f, rest);
        JointPose.Apply(LeftArm, null, locked, locked, 22f, 22f, rest);

        // Is_CHAIR_LEFT survives, as it does through the gun pick-ups.
        Is_CHAIR_RIGHT = false;
        Is_BASEBALL_RIGHT = false;
        Is_BASEBALL_LEFT = false;
        Is_SHOTGUN_RIGHT = false;
        Is_SHOTGUN_LEFT = false;
        Is_SHOTBALL = false;
    }

    /// <summary>Re-arms the melee zone; the bat and chair strikes reach it by a delayed call.</summary>
    public void Hit1ColliderActive() => HitCollider1.SetActive(true);
}
