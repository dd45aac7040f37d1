using Wingrush.Engine;
using Wingrush.Game.Levels;
using Wingrush.Game.Scenes;

namespace Wingrush.Game.Replays;

/// <summary>
/// A check value of each level's track as this game has it (its content file's bytes), so a replay
/// recorded on another version of the track is refused rather than shown driving through walls.
/// </summary>
public static class TrackHashes
{
    public static int LevelCount => LevelScenes.TrackFiles.Length;

    private static readonly Dictionary<string, ulong> Cache = new();

    public static ulong OfLevel(int level) =>
        level < 1 || level > LevelCount ? 0 : OfFile(TrackContent.PathFor(LevelScenes.TrackFiles[level - 1]));

    /// <summary>FNV-1a of the file; a missing or unreadable file (the built-in track) hashes as 0.</summary>
    public static ulong OfFile(string path)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(path, out var h)) return h;
            byte[] bytes;
            try { bytes = SafeFile.ReadAllBytes(path, 16 << 20); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException) { return Cache[path] = 0; }
            return Cache[path] = Fnv64(bytes);
        }
    }

    public static ulong Fnv64(ReadOnlySpan<byte> data)
    {
        ulong h = 14695981039346656037;
        foreach (byte b in data) { h ^= b; h *= 1099511628211; }
        return h;
    }
}
