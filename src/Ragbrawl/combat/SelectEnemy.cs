using Ragbrawl.Platform;

/// <summary>A fighter's sensor volume, on its own layer: enemies near an armed AI fighter become its target once anyone has fallen.</summary>
public class SelectEnemy : Behaviour
{
    public Player Ply = null!;

    /// <summary>One of the match manager's five fighter layers.</summary>
    internal static bool IsFighterLayer(int layer)
    {
        var gm = Gamemanager.ea;
        return layer == gm.Layer1 || layer == gm.Layer2 || layer == gm.Layer3 || layer == gm.Layer4 || layer == gm.Layer5;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        int layer = other.GameObject.Layer;
        if (!IsFighterLayer(layer) || layer == GameObject.Layer) return;
        var fighter = Player.FighterOf(other.Transform);
        if (fighter != null && fighter.Life)
        {
            // Only while someone lies in killedPlayers does a living enemy draw the fighter (once per entry).
            var killed = Gamemanager.ea.killedPlayers;
            var root = fighter.Transform;
            for (int i = 0; i < killed.Count; i++)
                if (root != killed[i] && Ply.Items) Ply.Target = fighter.myRb.Transform;
            return;
        }
        Ply.Target = Ply.RandomTargetPoint() ?? Ply.Target;
    }
}
