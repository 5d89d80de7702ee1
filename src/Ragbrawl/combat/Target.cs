using Ragbrawl.Platform;

/// <summary>A target point: an unarmed fighter whose agent arrives is sent for a weapon, an armed one at an enemy.</summary>
public class Target : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Layer != ItemPoint.AgentLayer) return;
        var agent = other.GetComponent<NavmeshPLY>();
        if (agent == null) return;
        Log.Diagnostic("CubeTarget");
        var p = agent.myPlayer != null ? agent.myPlayer.GetComponent<Player>() : null;
        if (p == null) return;
        Log.Diagnostic("CubeTarget  player script var");
        if (!p.Items)
        {
            Log.Diagnostic("Slahi yok ");
            p.SelectItem();
            return;
        }
        Log.Diagnostic("Son admaa saldir ");
        // Each living other fighter overwrites the target: the last one in roster order wins.
        foreach (var e in Gamemanager.ea.Players)
        {
            if (e.IsKill) continue;
            if (e.myRb.Transform != p.myRb.Transform) p.Target = e.myRb.Transform;
        }
    }
}
