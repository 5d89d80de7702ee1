using Ragbrawl.Platform;

/// <summary>
/// One fighter, human or AI, on the root object of its ragdoll. This file holds the record; each
/// subsystem adds its operations in its own part of the class.
/// </summary>
public sealed partial class Player : Behaviour
{
    public bool IsAi;
    public bool IsKill;
    public bool IsLoss = true;
    public bool Items;
    public NavMeshAgent? NavMESH;
    public Player? HitEnemy;
    public bool IsHitActive;
    public bool Life;
    public float Health;
    public Rigidbody myRb = null!;
    public Material myMaterial = null!;
    public float RotationSpeed;
    public float MoveSpeed;
    public Animator MyAnim = null!;
    public Rigidbody Head = null!;
    public ItemController ItemControl = null!;
    public GameObject HitCollider1 = null!;
    public GameObject HitCollider2 = null!;
    public GameObject SkinnedLEFT_Leg = null!;
    public GameObject SkinnedRIGHT_Leg = null!;
    public GameObject SkinnedLEFT_Arm = null!;
    public GameObject SkinnedRIGHT_Arm = null!;
    public GameObject SkinnedHEAD = null!;
    public GameObject SkinnedHIPS = null!;
    public ConfigurableJoint Pecho = null!;
    public ConfigurableJoint RightShoulder = null!;
    public ConfigurableJoint RightArm = null!;
    public ConfigurableJoint LeftShoulder = null!;
    public ConfigurableJoint LeftArm = null!;
    public ItemsHitController BaseballBat_Right = null!;
    public ItemsHitController BaseballBat_Left = null!;
    public ItemsHitController Chair_Right = null!;
    public ItemsHitController Chair_Left = null!;
    public ItemsHitController ShotGun_Right = null!;
    public ItemsHitController ShotGun_Left = null!;
    public ItemsHitController ShotBall = null!;
    public bool IsRight_ARM;
    public bool IsLeft_ARM;
    public Transform ShotBall_Wheels = null!;
    public int ShotgunBulletValue;
    public int ShotballBulletValue;
    public bool Is_BASEBALL_RIGHT;
    public bool Is_BASEBALL_LEFT;
    public bool Is_CHAIR_RIGHT;
    public bool Is_CHAIR_LEFT;
    public bool Is_SHOTGUN_RIGHT;
    public bool Is_SHOTGUN_LEFT;
    public bool Is_SHOTBALL;
    public Transform? Target;
    public Transform WinnedCameraTarget = null!;
    public List<GameObject> Combine1 = new();
    public List<GameObject> Combine2 = new();
    public List<GameObject> Combine3 = new();
    public List<GameObject> Combine4 = new();
    public List<GameObject> LeftArmSkinned = new();
    public List<GameObject> RightArmSkinned = new();
    public Transform healtImgPosition = null!;
    public Transform? HealtImg;
    public GameObject? Right_Kolband;
    public GameObject? Left_Kolband;
    public Transform HitArea1 = null!;
    public Transform HitArea2 = null!;
    public Rgba Green = new(0.2f, 0.9f, 0.3f, 0.6f);
    public Rgba Red = new(0.95f, 0.2f, 0.2f, 0.6f);
    public Transform bulletInst = null!;

    /// <summary>1 to 4 for a party player's fighter; 0 for an AI fighter and for the solo game's human fighter.</summary>
    public int PlayerNumber;

    /// <summary>
    /// A human fighter that weapons hurt as they hurt an AI fighter (health, death at zero): every party player, and
    /// the solo fighter under the "Hits hurt you" setting. Clear, only a fall kills a human fighter.
    /// </summary>
    public bool HurtByWeapons;

    /// <summary>A party player's own steering panel; the solo fighter's is the match manager's <c>touch</c>.</summary>
    public Touch? Panel;

    /// <summary>Weapons take health from this fighter.</summary>
    public bool TakesWeaponDamage => IsAi || HurtByWeapons;
}
