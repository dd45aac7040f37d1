using System.Text;
using System.Text.RegularExpressions;

namespace Wingrush.Desktop.Tests;

/// <summary>
/// The watching screen and the ghost in the real window at 540 x 960: a race of level 1 watched
/// again from its level-complete card (pause, ten frames back, a jump to the middle, 4x, the
/// cameras, back to the card), and a second race of level 1 against the first one's ghost.
/// Their pictures are kept under the test's output folder, pictures/replays.
/// </summary>
public class ReplayViewerWindowTests : WindowTest
{
    public ReplayViewerWindowTests(DisplayFixture display) : base(display) { }

    // Level 1 with no steering finishes about 1,500 frames after its tap; the leaderboard's Continue shows
    // 3 s after, the card's Watch replay (canvas 755, 380) a moment later.
    private const int ContinueAt = 1760, WatchAt = 1820, PauseAt = 1890, BackStepsAt = 1910, JumpAt = 1940, FasterAt = 1955, PlayAt = 1965,
        FarAt = 1995, FinishAt = 2015, BackAt = 2035, End = 2060;
    private const int PlayingShot = 1860, PausedShot = 1900, SteppedShot = 1935, MiddleShot = 1950, FastShot = 1990, FarShot = 2010,
        FinishShot = 2030, CardShot = 2055;
    // The scrub bar's middle on the canvas (its knob's row in the window is 960 - 320 / 2).
    private const string BarMiddle = "540 320";

    private static string WatchScript()
    {
        var s = new StringBuilder();
        void Line(int f, string what) => s.Append(f).Append(' ').Append(what).Append('\n');
        void Key(int f, string k) { Line(f, "key down " + k); Line(f + 1, "key up " + k); }
        Line(30, "press 540 900"); Line(32, "release 540 900"); // the grid is up by frame 30
        Line(ContinueAt, "press 540 300"); Line(ContinueAt + 2, "release 540 300");
        Line(WatchAt, "press 755 380"); Line(WatchAt + 2, "release 755 380");
        Key(PauseAt, "Space");
        for (int i = 0; i < 10; i++) Key(BackStepsAt + 2 * i, "Left");
        Line(JumpAt, "press " + BarMiddle); Line(JumpAt + 1, "release " + BarMiddle);
        for (int i = 0; i < 3; i++) Key(FasterAt + 2 * i, "Up");
        Key(PlayAt, "Space");
        Key(FarAt, "C");
        Key(FinishAt, "C");
        Key(BackAt, "Escape");
        return s.ToString();
    }

    private static string Pictures
    {
        get
        {
            string dir = Path.Combine(AppContext.BaseDirectory, "pictures", "replays");
            Directory.CreateDirectory(dir);
            return dir;
        }
    }

    private static void Keep(HostRun run, int frame, string name) => File.Copy(run.ShotPath(frame), Path.Combine(Pictures, name + ".png"), overwrite: true);

    private static bool Badge((byte R, byte G, byte B, byte A) p) => p.R > 180 && p.G < 90 && p.B < 80;

    [SkippableFact]
    public void A_race_watched_from_its_level_complete_card_pauses_steps_jumps_speeds_up_changes_camera_and_goes_back_to_the_card()
    {
        int[] shots = { PlayingShot, PausedShot, SteppedShot, MiddleShot, FastShot, FarShot, FinishShot, CardShot };
        using var run = HostRun.Fixture(Display, FixtureProgram.Game, new Dictionary<string, string>
            {
                [HostRun.ConsentFile] = HostRun.ConsentGiven, ["input.txt"] = WatchScript(),
            },
            HostRun.Scripted(End, "--seed", "1", "--scene", "2", "--ad-fill", "0", "--input", "{data}/input.txt", "--trace", "{data}/trace.jsonl",
                "--shots", string.Join(",", shots)));
        run.AssertSucceeded();
        string log = run.Log;
        var ready = Regex.Match(log, @"Replay of level 1 ready: (\d+) frames");
        Assert.True(ready.Success, "the replay never came up\n" + log);
        int frames = int.Parse(ready.Groups[1].Value);

        // Paused, then ten frames back one at a time.
        int paused = int.Parse(Regex.Match(log, @"Replay: paused at frame (\d+)").Groups[1].Value);
        var steps = Regex.Matches(log, @"Replay: stepped to frame (\d+)").Select(m => int.Parse(m.Groups[1].Value)).ToArray();
        Assert.Equal(Enumerable.Range(1, 10).Select(i => paused - i), steps);
        // The press on the bar's middle: the middle of the race.
        int jumped = int.Parse(Regex.Match(log, @"Replay: jumped to frame (\d+)").Groups[1].Value);
        Assert.InRange(jumped, (frames - 1) / 2 - frames / 50, (frames - 1) / 2 + frames / 50);
        Assert.Contains("Replay: speed 4×", log);
        Assert.Contains("Replay: playing from frame " + jumped, log);
        var cameras = Regex.Matches(log, @"Replay: camera (\w+)").Select(m => m.Groups[1].Value).ToArray();
        Assert.Equal(new[] { "FAR", "FINISH" }, cameras);
        Assert.Contains("Replay closed: back to the race's LevelComplete screen", log);

        // Back on the card, in the race it was opened from.
        var trace = run.TraceLines();
        Assert.Equal("Level1", trace[^1].GetProperty("scene").GetString());
        Assert.Contains("LevelCompletePanel", trace[^1].GetProperty("panels").EnumerateArray().Select(p => p.GetString()));

        // Pictures: the red REPLAY badge over every frame of the replay, gone on the card again.
        foreach (int shot in shots[..^1])
            Assert.True(run.Shot(shot).Find(Badge, 200, 145, 140, 40).Count > 1500, $"no REPLAY badge in the picture of frame {shot}");
        Assert.True(run.Shot(CardShot).Find(Badge, 200, 145, 140, 40).Count < 200, "the badge is still up on the card");
        // The scrub bar's knob (white) at the start of the bar, then at its middle after the jump.
        static bool Knob((byte R, byte G, byte B, byte A) p) => p.R > 235 && p.G > 235 && p.B > 235;
        Assert.True(run.Shot(SteppedShot).Find(Knob, 20, 780, 60, 40).Count > 300, "the knob is not at the bar's start");
        Assert.True(run.Shot(MiddleShot).Find(Knob, 245, 780, 60, 40).Count > 300, "the knob is not at the bar's middle after the jump");
        // The far view looks down on the road from high behind: more sky-less road than the race's own view; it differs from it.
        Assert.NotEqual(run.Shot(FastShot).Find(Knob, 0, 100, 540, 600).Count, run.Shot(FarShot).Find(Knob, 0, 100, 540, 600).Count);

        Keep(run, PlayingShot, "1-playing");
        Keep(run, PausedShot, "2-paused");
        Keep(run, SteppedShot, "3-ten-frames-back");
        Keep(run, MiddleShot, "4-middle");
        Keep(run, FastShot, "5-4x");
        Keep(run, FarShot, "6-far-camera");
        Keep(run, FinishShot, "7-finish-camera");
        Keep(run, CardShot, "8-back-on-the-card");
    }

    // Both races start alike (a tap, and the car drives itself); the second steers to the right once
    // the countdown is over, so the car leaves the ghost's line and both show.
    private const int GhostShot = 400, NoGhostShot = 400, FirstRaceFrames = 1650, SecondRaceFrames = 1700;

    private static string FirstRace() => "30 press 540 900\n32 release 540 900\n";
    private static string SecondRace() => FirstRace() + "275 press 540 900\n281 move 640 900\n287 move 740 900\n293 release 740 900\n";

    [SkippableFact]
    public void A_second_race_of_level_1_shows_the_first_as_a_translucent_ghost_and_the_gap_to_it()
    {
        string display = Display;
        using var first = HostRun.Game(display, Files((HostRun.ConsentFile, HostRun.ConsentGiven), ("input.txt", FirstRace())),
            HostRun.Scripted(FirstRaceFrames, "--seed", "1", "--scene", "2", "--ad-fill", "0", "--input", "{data}/input.txt"));
        first.AssertSucceeded();
        string best = first.PathIn(Path.Combine("replays", "best-level01.replay"));
        Assert.True(File.Exists(best), "the first race left no best run\n" + first.Log);
        var bytes = File.ReadAllBytes(best);

        using var with = HostRun.FixtureWhile(display, FixtureProgram.Game, dir => Seed(dir, bytes, ghost: true), (_, _) => { },
            HostRun.Scripted(SecondRaceFrames, "--seed", "2", "--scene", "2", "--ad-fill", "0", "--input", "{data}/input.txt", "--shots", GhostShot.ToString()));
        with.AssertSucceeded();
        using var without = HostRun.FixtureWhile(display, FixtureProgram.Game, dir => Seed(dir, bytes, ghost: false), (_, _) => { },
            HostRun.Scripted(GhostShot + 2, "--seed", "2", "--scene", "2", "--ad-fill", "0", "--input", "{data}/input.txt", "--shots", NoGhostShot.ToString()));
        without.AssertSucceeded();

        Assert.Contains("Ghost: racing the best run of level 1", with.Log);
        Assert.DoesNotContain("Ghost: racing", without.Log);
        var ended = Regex.Match(with.Log, "Ghost: the race ended ([+\u2212]?\\d+\\.\\d s) against the best run");
        Assert.True(ended.Success, "the race's gap to the ghost is not told\n" + with.Log);

        // Pictures: the same frame with and without the ghost differs where the ghost is (about the
        // player's car, on the road), and the gap pill shows under the place.
        File.Copy(with.ShotPath(GhostShot), Path.Combine(Pictures, "9-ghost-and-gap.png"), overwrite: true);
        File.Copy(without.ShotPath(NoGhostShot), Path.Combine(Pictures, "10-ghost-off.png"), overwrite: true);
        var a = with.Shot(GhostShot);
        var b = without.Shot(NoGhostShot);
        int changed = 0;
        for (int y = 300; y < 700; y++)
            for (int x = 60; x < 480; x++)
            {
                var p = a[x, y]; var q = b[x, y];
                if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 40) changed++;
            }
        Assert.True(changed > 1500, $"only {changed} pixels differ with the ghost");
        // The figure's ink: green ahead, orange behind, white level.
        static bool GapInk((byte R, byte G, byte B, byte A) p) =>
            (p.R < 160 && p.G > 190 && p.B > 120) || (p.R > 230 && p.G is > 110 and < 170 && p.B is > 80 and < 140) || (p.R > 235 && p.G > 235 && p.B > 235);
        Assert.True(a.Find(GapInk, 25, 110, 120, 45).Count > 80, "no gap figure under the place");
        Assert.True(b.Find(GapInk, 25, 110, 120, 45).Count < 40, "a gap figure shows without a ghost");

    }

    private static void Seed(string dir, byte[] best, bool ghost)
    {
        File.WriteAllText(Path.Combine(dir, HostRun.ConsentFile), HostRun.ConsentGiven);
        File.WriteAllText(Path.Combine(dir, "input.txt"), SecondRace());
        Directory.CreateDirectory(Path.Combine(dir, "replays"));
        File.WriteAllBytes(Path.Combine(dir, "replays", "best-level01.replay"), best);
        File.WriteAllText(Path.Combine(dir, "settings.json"), ghost ? "{}" : "{\"GhostEnabled\":0}");
    }
}
