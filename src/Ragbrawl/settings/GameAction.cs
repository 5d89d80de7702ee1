/// <summary>What a player can bind a key or a gamepad button to.</summary>
public enum GameAction
{
    MoveForward,
    MoveBack,
    MoveLeft,
    MoveRight,
    Attack,
    Pause,
}
