/*
 * Ends a race at a chosen place and checks which fanfare sounds and whether confetti falls. The
 * theory starts a level 3 race, finishes it through Complete instead of driving to the line, then
 * reads the traced effects, the recorded sounds and the shower's own state. Places 2 and 6 stop
 * after one second with no flake in sight, while place 1 goes on to the draw order and the end of
 * the shower.
 */
using System.Text.Json;
using Wingrush.Engine;
using Wingrush.Game.Audio;
using Wingrush.Game.Core;
using Wingrush.Game.Levels;
using Wingrush.Game.Race;
using Wingrush.Game.Scenes;
using Wingrush.Game.Ui;

namespace Wingrush.Game.Tests.Levels;

/// <summary>A player who crosses the line first gets the winner's fanfare and confetti over the screen; any other place the level-complete fanfare alone.</summary>
public class WinCelebrationTests
{
    private static void Complete(RaceUiKit kit, int place)
    {
        // Sorting goes off before the rank is written, so that the race's own ordering does not
        // replace the chosen place.
        kit.World.Scenes.FindFirst<RaceManager>().canSort = false;
        kit.Hud.playerDistanceCounter.rank = place;
        kit.Results.EnablePanel(GameState.LevelCompleted, 3f);
    }

    private static string[] TracedEffects(World world)
    {
        using var line = JsonDocument.Parse(new RaceTrace().Line(world, 0));
        return line.RootElement.GetProperty("effects").EnumerateArray().Select(e => e.GetString()).ToArray();
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(6)]
    public void Only_a_win_plays_the_winners_fanfare_and_showers_the_screen_with_confetti(int place)
    {
        bool win = place == 1;
        using var kit = new RaceUiKit(level: 3);
        kit.TapToStart();
        kit.Run(30);
        // Drops the sounds of the start, so the checks below see only what the finish plays.
        kit.Sounds.Clear();
        var confetti = kit.Hud.confetti;
        Assert.NotNull(confetti);
        Assert.False(confetti.gameObject.activeSelf);

        Complete(kit, place);
        // Read before the next step, so EnablePanel itself must have set off the effect, not a
        // later frame or the 3 s delay.
        Assert.Equal(win ? new[] { EffectNames.Confetti } : Array.Empty<string>(), TracedEffects(kit.World));
        kit.Step();
        Assert.Contains(win ? SoundNames.Win_Fanfare : SoundNames.GameWin_Sound, kit.Sounds);
        Assert.DoesNotContain(win ? SoundNames.GameWin_Sound : SoundNames.Win_Fanfare, kit.Sounds);
        Assert.Equal(win, confetti.Showering);
        if (!win)
        {
            kit.RunSeconds(1f);
            Assert.Equal(0, confetti.FlakesInSight);
            return;
        }

        // Drawn over the leaderboard: the HUD canvas's last child.
        var parent = confetti.transform.parent;
        Assert.Same(confetti.transform, parent.GetChild(parent.childCount - 1));
        Assert.Same(kit.Hud.transform, parent);
        // Up into view from the lower corners, then down and out of sight.
        kit.RunSeconds(0.6f);
        Assert.True(confetti.FlakesInSight > ConfettiShower.FlakeCount * 3 / 4, $"{confetti.FlakesInSight} flakes in sight");
        // With the 0.6 s already run this reaches the shower's full length, when it must also have
        // switched its object off.
        kit.RunSeconds(ConfettiShower.Seconds - 0.6f);
        Assert.False(confetti.Showering);
        Assert.False(confetti.gameObject.activeSelf);
    }
}
