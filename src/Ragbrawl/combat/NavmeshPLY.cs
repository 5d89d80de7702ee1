using Ragbrawl.Platform;

/// <summary>On an AI fighter's navigation agent (layer 9): what it senses on layer 10 turns an armed fighter on an enemy.</summary>
public class NavmeshPLY : Behaviour
{
    /// <summary>The layer of what agents sense.</summary>
    public const int SensedLayer = 10;

    public Player myPlayer = null!;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Layer != SensedLayer) return;
        if (myPlayer.Items)
        {
            // Both zones open whatever the weapon; the last living other fighter in roster order is the target.
            foreach (var e in Gamemanager.ea.Players)
            {
                if (e.IsKill) continue;
                if (e.myRb.Transform == myPlayer.myRb.Transform) continue;
                Log.Diagnostic("Navmesh Enemy Secti!");
                myPlayer.Target = e.myRb.Transform;
                myPlayer.HitCollider1.SetActive(true);
                myPlayer.HitCollider2.SetActive(true);
            }
            return;
        }
        myPlayer.Target = myPlayer.RandomTargetPoint() ?? myPlayer.Target;
    }
}
