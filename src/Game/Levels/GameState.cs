namespace Wingrush.Game.Levels;

/// <summary>Where the race of a level scene stands.</summary>
public enum GameState
{
    None = 0,
    LevelStarted = 1,
    LevelFailed = 2,
    LevelCompleted = 3,
}
