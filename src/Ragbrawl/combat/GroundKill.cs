using Ragbrawl.Platform;

/// <summary>The kill volume under the arena: any fighter body part entering it ends that fighter.</summary>
public class GroundKill : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        // Body parts only: a fighter's sensors share its layer, and its 4 m targeting sphere would reach the volume
        // from a fighter standing near an edge, killing it on the floor.
        if (other.IsTrigger) return;
        int layer = other.GameObject.Layer;
        if (layer != 3 && layer != 8 && layer != 11 && layer != 14 && layer != 15) return;
        var fighter = Player.FighterOf(other.Transform);
        if (fighter == null) return;
        if (!fighter.IsKill) Scene.Raise(GameEvent.Kill(null, fighter, KillCause.Fall) with { Position = fighter.myRb.Transform.Position });
        fighter.MyKill();
        fighter.myRb.IsKinematic = true;
        if (!fighter.IsAi)
        {
            // The human body keeps falling; only the camera stops following it (a party's camera frames the others on).
            fighter.myRb.IsKinematic = false;
            var follow = Camera.Main(Scene)?.GetComponent<CameraFollow>();
            if (follow != null && fighter.PlayerNumber == 0) follow.Enabled = false;
        }
    }
}
