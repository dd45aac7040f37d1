using System.Text.Json;
using Wingrush.Game.Services;

namespace Wingrush.Desktop.Tests;

/// <summary>
/// The no-video notice in a real window at 540 x 960, over the level-complete card where it
/// opens most: a card of its own (sign, title, message, OK, a close cross) with the results card
/// dimmed away behind it, and closed by its cross.
/// </summary>
public class NoVideoWindowTests : WindowTest
{
    public NoVideoWindowTests(DisplayFixture display) : base(display) { }

    private const int Shot = 620, Closed = 650;

    // Canvas pixels, y up: start, the leaderboard's continue, the card's video offer, its yes, then the notice's cross.
    private static string Script()
    {
        float crossX = 540f + NoAdPanel.CardSize.X / 2f - 30f - 48f, crossY = 960f + NoAdPanel.CardSize.Y / 2f - 30f - 48f;
        return string.Join("\n", "5 press 540 900", "7 release 540 900", "520 press 540 300", "522 release 540 300",
            "570 press 540 700", "572 release 540 700", "590 press 540 870", "592 release 540 870",
            $"{Shot + 10} press {crossX:0} {crossY:0}", $"{Shot + 12} release {crossX:0} {crossY:0}") + "\n";
    }

    private static string[] Panels(JsonElement line) => line.GetProperty("panels").EnumerateArray().Select(p => p.GetString()).ToArray();

    [SkippableFact]
    public void With_no_video_the_notice_is_a_card_of_its_own_over_the_dimmed_results_and_its_cross_closes_it()
    {
        var files = new Dictionary<string, string>
        {
            [HostRun.ConsentFile] = HostRun.ConsentGiven, ["settings.json"] = "{\"CurrentLevel\":1}", ["input.txt"] = Script(),
        };
        using var run = HostRun.Fixture(Display, FixtureProgram.RaceFinish, files, HostRun.Scripted(Closed + 2,
            "--seed", "1", "--scene", "2", "--ad-fill", "0", "--input", "{data}/input.txt", "--trace", "{data}/trace.jsonl",
            "--shots", $"{Shot},{Closed}"));
        run.AssertSucceeded();
        var trace = run.TraceLines().ToDictionary(r => r.GetProperty("frame").GetInt64());
        Assert.Equal(new[] { "LevelCompletePanel", "NoAdavailablePanel" }, Panels(trace[Shot]));
        TestPictures.Keep(run.ShotPath(Shot), "no video notice");
        var shot = run.Shot(Shot);

        // The card, in window pixels (half the canvas's): white face, ink title, the accent OK, the cross's pill, the sign's red slash.
        int w = (int)(NoAdPanel.CardSize.X / 2f), h = (int)(NoAdPanel.CardSize.Y / 2f), left = 270 - w / 2, top = 480 - h / 2;
        var face = shot.Find(p => p.R > 245 && p.G > 245 && p.B > 245, left, top, w, h);
        Assert.True(face.Count > w * h / 2, $"the card's face is {face.Count} white pixels of {w * h}");
        Assert.True(shot.Find(p => p.R < 60 && p.G < 60 && p.B < 70, left + 40, top + 120, w - 80, 50).Count > 300, "no title");
        Assert.True(shot.Find(p => p.B > 180 && p.R < 80 && p.G is > 80 and < 140, left + 80, top + h - 130, w - 160, 90).Count > 2000, "no OK button");
        Assert.True(shot.Find(p => p.R > 200 && p.G < 110 && p.B < 110, 270 - 40, top + 40, 80, 80).Count > 20, "no video sign");
        var pill = shot.Find(p => p.R is > 225 and < 245 && p.B > p.R, left + w - 70, top + 10, 60, 60);
        Assert.True(pill.Count > 300, $"no close button ({pill.Count} pixels of its pill)");
        // Around it the results card and the race are dimmed to a dark background, not a grey card.
        foreach (var (x, y) in new[] { (60, 760), (470, 780), (270, 160) })
            Assert.True(shot[x, y].R < 60 && shot[x, y].G < 60, $"behind the notice at ({x}, {y}): {shot[x, y]}");

        // The cross closes it; the results card is back.
        Assert.Equal(new[] { "LevelCompletePanel" }, Panels(trace[Closed]));
        Assert.True(run.Shot(Closed)[60, 760].R > 200, "the results card is not back in full");
    }
}
