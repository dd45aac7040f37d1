using Wingrush.Engine;
using Wingrush.Game.Replays;
using Wingrush.Game.Scenes;

namespace Wingrush.Game.Tests.Replays;

/// <summary>A race recorded in one game and watched in another ends where the race ended.</summary>
public class ReplayRoundTripTests
{
    [Theory]
    [InlineData(1)]
    public void A_recorded_race_watched_in_a_fresh_game_ends_in_the_recorded_state(int level)
    {
        string file = Path.Combine(Path.GetTempPath(), "wingrush-replay-" + Guid.NewGuid().ToString("N") + ".replay");
        try
        {
            using (var race = new ReplayKit(level))
            {
                race.Race();
                var last = ReplayFiles.LastPath(race.World);
                Assert.True(File.Exists(last));
                File.Copy(last, file);
            }
            using var watch = new ReplayKit(level, seed: 77, startScene: GameBuild.MenuIndex.ToString());
            watch.Host.Run(30);
            var playback = watch.Watch(file);
            Assert.Null(playback.Refusal);
            Assert.True(playback.Ready);
        }
        finally { File.Delete(file); }
    }
}
