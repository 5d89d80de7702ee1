namespace Ragbrawl.Platform;

/// <summary>What a <see cref="Tween"/> animates on its transform.</summary>
public enum TweenKind : byte
{
    Move,
    LocalMove,
    Rotate,
    Scale,
    PunchScale,
}
