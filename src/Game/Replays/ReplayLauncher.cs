using Wingrush.Engine;
using Wingrush.Game.Scenes;

namespace Wingrush.Game.Replays;

/// <summary>
/// Opens a replay file: its level is built as the race was, in replay mode (nothing paid, saved or
/// sent), and played by a <see cref="ReplayPlayback"/>. <see cref="Back"/> returns to the scene it
/// was opened from (the menu when that was a race: the race is over).
/// </summary>
public static class ReplayLauncher
{
    /// <summary>
    /// Reads <paramref name="path"/> and loads its level at the end of this frame. Returns null when
    /// it opens, else the player's sentence why it can't (the current scene stays).
    /// </summary>
    public static string Watch(World world, string path)
    {
        var read = Replay.Read(path);
        if (!read.Ok) return read.Refusal;
        Watch(world, read.Replay);
        return null;
    }

    public static void Watch(World world, Replay replay)
    {
        var session = ReplaySession.Of(world);
        int from = world.Scenes.ActiveScene.buildIndex;
        bool fromRace = from >= GameBuild.FirstLevelIndex && from < GameBuild.FirstLevelIndex + TrackHashes.LevelCount;
        if (!ReplaySession.IsWatching(world)) session.ReturnScene = from < 0 || fromRace || from == GameBuild.BootIndex ? GameBuild.MenuIndex : from;
        session.Pending = replay;
        Log.Info($"Replay of level {replay.Level} opens: {replay.FrameCount} frames");
        world.Scenes.LoadScene(GameBuild.FirstLevelIndex + replay.Level - 1);
    }

    /// <summary>Leaves the replay for the scene it was opened from.</summary>
    public static void Back(World world)
    {
        var session = ReplaySession.Of(world);
        world.Scenes.LoadScene(session.ReturnScene);
    }
}
