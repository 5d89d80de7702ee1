using System.Numerics;
using Ragbrawl.Platform;

/// <summary>
/// A weapon spawn point: child 0 holds one weapon object of each kind it offers, child 1 the spawn burst.
/// It spins, shows a random weapon, and sends the first navigation agent that reaches it on elsewhere.
/// </summary>
public class ItemPoint : Behaviour
{
    /// <summary>Navigation agents' layer.</summary>
    public const int AgentLayer = 9;

    /// <summary>Degrees per second about the point's own vertical axis.</summary>
    public const float SpinSpeed = 250f;

    /// <summary>Still draws unarmed AI fighters: set on every enable, cleared by the first agent.</summary>
    public bool item;

    protected override void OnEnable() => item = true;

    protected override void Start() => ShowRandomWeapon();

    protected override void Update() =>
        Transform.Rotate(Vector3.UnitY, SpinSpeed * Time.DeltaTime);

    /// <summary>Respawn: the burst plays and a random weapon shows, whether or not one is shown already.</summary>
    public void insItem()
    {
        var effect = Transform.GetChild(1).GameObject;
        effect.SetActive(true);
        effect.GetComponent<ParticleSystem>()?.Play();
        ShowRandomWeapon();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Layer != AgentLayer) return;
        Log.Diagnostic("itemTetik0");
        var led = other.GetComponent<NavmeshPLY>()?.myPlayer;
        if (!item)
        {
            led?.Select_TARGET(Transform);
            return;
        }
        Log.Diagnostic("itemTetik1");
        item = false;
        if (led != null)
        {
            Log.Diagnostic("itemTetik3");
            led.Select_TARGET(Transform);
        }
        Log.Diagnostic("ItemTetik");
    }

    private void ShowRandomWeapon()
    {
        var holder = Transform.GetChild(0);
        holder.GetChild(Random.Range(0, holder.ChildCount)).GameObject.SetActive(true);
    }
}
