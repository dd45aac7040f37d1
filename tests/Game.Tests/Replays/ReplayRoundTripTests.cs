using System.Text.Json.Nodes;
using Wingrush.Game.Replays;
using Wingrush.Game.Scenes;

namespace Wingrush.Game.Tests.Replays;

/// <summary>
/// A race recorded in one game and watched in another, fresh one (started at the menu with another
/// session seed) ends in the recorded state and writes the race's own trace, frame for frame,
/// cars and knocked obstacles included.
/// </summary>
public class ReplayRoundTripTests
{
    public static IEnumerable<object[]> Levels() => Enumerable.Range(1, LevelScenes.TrackFiles.Length).Select(k => new object[] { k });

    // What a replay leaves alone on purpose: the clock since the game started, coins (nothing is
    // paid), analytics and ads (nothing is sent), and which panel holds the keys.
    private static readonly string[] Unreplayed = { "time", "coins", "events", "ads", "keys" };

    private static string Comparable(string line)
    {
        var node = JsonNode.Parse(line)!.AsObject();
        foreach (var field in Unreplayed) node.Remove(field);
        return node.ToJsonString();
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_race_watched_in_a_fresh_game_ends_in_the_recorded_state_and_traces_the_same(int level)
    {
        string file = Path.Combine(Path.GetTempPath(), "wingrush-replay-" + Guid.NewGuid().ToString("N") + ".replay");
        try
        {
            List<string> raced;
            using (var race = new ReplayKit(level, seed: level))
            {
                raced = race.Race(sway: 200f + 20f * level);
                File.Copy(ReplayFiles.LastPath(race.World), file);
            }
            using var watch = new ReplayKit(level, seed: 1000 + level, startScene: GameBuild.MenuIndex.ToString());
            ReplaySession.Of(watch.World).KeepTraceLines = true;
            watch.Host.Run(20);
            var playback = watch.Watch(file);
            Assert.Null(playback.Refusal);
            Assert.True(playback.Ready);
            Assert.Equal(raced.Count, playback.FrameCount);
            for (int f = 0; f < raced.Count; f++)
            {
                playback.Seek(f);
                string a = Comparable(raced[f]), b = Comparable(playback.TraceLine);
                if (a != b) Assert.Fail($"level {level}: the replay's trace parts from the race's in frame {f}:\n{a}\n{b}");
            }
            Assert.Contains("\"bodies\":[[", raced[^1]);
        }
        finally { File.Delete(file); }
    }
}
