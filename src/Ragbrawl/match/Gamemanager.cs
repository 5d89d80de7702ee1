using Ragbrawl.Platform;

/// <summary>
/// The match manager: runs a level from load to the win or fail panel and is the hub through which the
/// other behaviours reach shared scene objects. This file holds the record.
/// </summary>
public partial class Gamemanager : Behaviour
{
    /// <summary>The live match manager, set at start-up.</summary>
    public static Gamemanager ea = null!;

    public Player PLAYER = null!;
    public bool IsPlay;
    public Touch touch = null!;
    public GameObject WinPanel = null!;
    public GameObject FailPanel = null!;
    public Transform RightLeg = null!;
    public Transform LeftLeg = null!;
    public Transform RightArm = null!;
    public Transform LeftArm = null!;
    public Transform Head = null!;
    public Transform Hips = null!;
    public GameObject Shotgunbullet = null!;
    public GameObject ShotballBullet = null!;
    public List<Player> Players = new();
    public List<Transform> TargetTrigger = new();
    public List<Transform> HealtImg = new();
    public int Layer1;
    public int Layer2;
    public int Layer3;
    public int Layer4;
    public int Layer5;
    public List<Transform> killedPlayers = new();
    public Label txt = null!;
    public int plyValue = 5;
    public Transform LevelsParent = null!;
    public List<Transform> Items = new();
    public GameObject GameplayPanel = null!;
    public Transform FakeCamera = null!;
    public Transform DefaultCamera = null!;
    public GameObject HealtbarParent = null!;
    public GameObject PlayerValueText = null!;
    public GameObject timerParent = null!;
    public Label uc = null!;
    public Label iki = null!;
    public Label bir = null!;
    public Label sifir = null!;
    public int Timervalue = 3;
    /// <summary>The touch panel's object (the behaviour itself is <see cref="touch"/>).</summary>
    public GameObject Touch = null!;
    public GameObject PlayerValueTextParent = null!;
    public GameObject BulletImgParent = null!;
    public Label bulletValue = null!;
    public GameObject HeadshotText = null!;
    public GameObject NiceText = null!;
    public GameObject PerfectText = null!;
    public GameObject GoodjobText = null!;

    /// <summary>The party round in place of the solo match's end poll and panels; null in the solo game.</summary>
    public PartyMatch? Party;
}
