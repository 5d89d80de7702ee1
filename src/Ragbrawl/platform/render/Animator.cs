namespace Ragbrawl.Platform;

/// <summary>A skeletal animation controller: the game only enables or disables it.</summary>
public abstract class Animator : Behaviour
{
}
