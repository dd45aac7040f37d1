namespace Wingrush.Game.Replays;

/// <summary>A replay file read: either the replay, or the sentence the player is shown and why (for the log).</summary>
public sealed class ReplayRead
{
    public const string Missing = "This replay file doesn't exist.";
    public const string Unreadable = "This replay file can't be opened.";
    public const string Damaged = "This replay is damaged.";
    public const string Foreign = "This replay is not a Wingrush replay.";
    public const string Newer = "This replay was made by a newer version of the game.";
    public const string Earlier = "This replay was recorded with an earlier version.";
    public const string UnknownLevel = "This replay is of a level this game doesn't have.";
    public const string ChangedTrack = "This replay was recorded on a track that has changed since.";

    public Replay Replay { get; }
    /// <summary>Null when the file was read; else the player's sentence.</summary>
    public string Refusal { get; }
    /// <summary>What was wrong with the file, for the log; null when it was read.</summary>
    public string Reason { get; }
    public bool Ok => Replay != null;

    internal ReplayRead(Replay replay, string refusal, string reason)
    {
        Replay = replay;
        Refusal = refusal;
        Reason = reason;
    }
}
