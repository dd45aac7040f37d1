/*
 * Turns a trace, one JSON object a line, into TraceFrame records in file order for tests to assert
 * on. Load parses each line and copies its values out, with Strings filling the lists. FramesWith
 * then searches loaded frames for an item and returns their frame numbers, which need not equal
 * their positions in the list.
 */
using System.Text.Json;

namespace Wingrush.Desktop.Tests.Support;

/// <summary>The player's car in one line of a --trace file.</summary>
public sealed record TraceCar(float DistanceTravelled, float Deviation, float Speed, float MaxSpeed, bool OnPath, bool Istransation, bool Isfinish, bool IsStart);

/// <summary>One frame of a --trace file.</summary>
public sealed record TraceFrame(long Frame, string Scene, TraceCar Player, string Countdown,
    IReadOnlyList<string> Sounds, IReadOnlyList<string> Haptics, IReadOnlyList<string> Events, IReadOnlyList<string> Ads,
    IReadOnlyList<string> Effects);

/// <summary>Reads the per-frame JSON lines the host writes with --trace.</summary>
public static class TraceFile
{
    /// <summary>
    /// A property missing from a line throws, so a trace without one of these fields fails the test
    /// instead of loading with defaults.
    /// </summary>
    public static List<TraceFrame> Load(string path)
    {
        Assert.True(File.Exists(path), $"no trace was written at {path}");
        var frames = new List<TraceFrame>();
        foreach (var line in File.ReadLines(path))
        {
            if (line.Length == 0) continue;
            // The document is disposed at the end of each pass, so the records must hold plain
            // values and no JsonElement.
            using var doc = JsonDocument.Parse(line);
            var r = doc.RootElement;
            TraceCar car = null;
            // In a frame whose "player" is not an object, such as null, the car stays null.
            if (r.GetProperty("player") is { ValueKind: JsonValueKind.Object } p)
                car = new TraceCar(
                    p.GetProperty("distanceTravelled").GetSingle(), p.GetProperty("deviation").GetSingle(),
                    p.GetProperty("speed").GetSingle(), p.GetProperty("MaxSpeed").GetSingle(),
                    p.GetProperty("onPath").GetBoolean(), p.GetProperty("istransation").GetBoolean(),
                    p.GetProperty("isfinish").GetBoolean(), p.GetProperty("isStart").GetBoolean());
            frames.Add(new TraceFrame(
                r.GetProperty("frame").GetInt64(), r.GetProperty("scene").GetString(), car,
                r.GetProperty("countdown").ValueKind == JsonValueKind.Null ? null : r.GetProperty("countdown").GetString(),
                Strings(r, "sounds"), Strings(r, "haptics"), Strings(r, "events"), Strings(r, "ads"), Strings(r, "effects")));
        }
        return frames;
    }

    /// <summary>
    /// ToList reads the array at once; a lazy sequence would be read after Load has disposed the
    /// document, and throw.
    /// </summary>
    private static List<string> Strings(JsonElement r, string name) =>
        r.GetProperty(name).EnumerateArray().Select(e => e.GetString()).ToList();

    /// <summary>Frames that list <paramref name="item"/> under sounds, haptics, events, ads or effects (as picked).</summary>
    public static List<long> FramesWith(this IEnumerable<TraceFrame> trace, Func<TraceFrame, IReadOnlyList<string>> list, string item) =>
        trace.Where(f => list(f).Contains(item)).Select(f => f.Frame).ToList();
}
