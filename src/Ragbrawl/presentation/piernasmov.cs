#pragma warning disable CS8981 // the behaviour keeps the lower-case name the scene data knows it by
using Ragbrawl.Platform;

// Placeholder: the leg follower lands with the presentation work; the fighter's legs are wired to it already.
public class piernasmov : Behaviour
{
    public HingeJoint hj = null!;
    public Transform objetivo = null!;
    public bool invertido;
}
