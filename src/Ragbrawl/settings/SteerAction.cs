/// <summary>What a key of a party keyboard set does.</summary>
public enum SteerAction
{
    Forward,
    Back,
    Left,
    Right,
    Attack,
}
