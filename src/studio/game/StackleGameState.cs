namespace Studio.Game;

/// <summary>The states of <see cref="StackleGameManager"/>; the numbers are fixed.</summary>
public enum StackleGameState
{
    Inactive = 0,
    TimedTransition = 1,
    StartUp = 2,
    Preplay = 3,
    Preround = 4,
    Playing = 5,
    RoundEnd = 6,
    EndGame = 7,
    PostGame = 8,
}
