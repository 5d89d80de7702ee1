using System.Numerics;
using Ragbrawl.Platform;

/// <summary>Spins its object about its own z axis at 350 degrees a second (fans, wheels, signs).</summary>
public class Rotate : Behaviour
{
    public const float DegreesPerSecond = 350f;

    protected override void Update() => Transform.Rotate(Vector3.UnitZ, DegreesPerSecond * Time.DeltaTime);
}
