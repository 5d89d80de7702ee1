using Ragbrawl.Platform;

namespace Ragbrawl.Content;

/// <summary>
/// Handles on one built fighter, for the builders that hang more on it (weapon models in the hands, hit-zone
/// behaviours, sensors, cosmetics). The tree: root (Player) → 0 Hips (main body) → 0 Chest (joint Pecho) →
/// Head, upper arms (shoulder joints) → forearms (arm joints) → hands; legs on hinges under the hips.
/// </summary>
public sealed class FighterRig
{
    public required Player Player { get; init; }
    public required GameObject Root { get; init; }
    public required int Layer { get; init; }
    public bool IsAi => Player.IsAi;

    public required Rigidbody Hips { get; init; }
    public required Rigidbody Chest { get; init; }
    public required Rigidbody Head { get; init; }
    public required Rigidbody RightUpperArm { get; init; }
    public required Rigidbody RightForearm { get; init; }
    public required Rigidbody LeftUpperArm { get; init; }
    public required Rigidbody LeftForearm { get; init; }
    public required Rigidbody RightLeg { get; init; }
    public required Rigidbody LeftLeg { get; init; }

    /// <summary>Weapon grip points at the end of each forearm; a held model's handle sits at the origin, its length along local −Y.</summary>
    public required Transform RightHand { get; init; }
    public required Transform LeftHand { get; init; }

    /// <summary>The body colour of this fighter's clothes; the skin colour is shared.</summary>
    public required Rgba ShirtColor { get; init; }

    /// <summary>The AI fighter's navigation agent (layer 9, with its sensor); null for the human fighter.</summary>
    public NavMeshAgent? NavAgent { get; init; }

    public required WalkAnimator Walk { get; init; }
}
