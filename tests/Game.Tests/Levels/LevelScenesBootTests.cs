/*
 * Runs the real game build on a headless host, from the boot scene to a car driving in a level.
 * Boot prepares the storage and creates the game in the host's own world; Settle then steps until
 * the expected scene is active and stays so. The tests cover the order of the build list, a start
 * scene that is loaded at once, the loading screen that otherwise leads to the menu, and a race in
 * all fifteen level scenes. Most also demand a log without warnings or errors, so a fallback taken
 * quietly still fails.
 */
using System.Numerics;
using Tarmelic;
using Wingrush.Engine;
using Wingrush.Game.Core;
using Wingrush.Game.Levels;
using Wingrush.Game.Platform;
using Wingrush.Game.Progress;
using Wingrush.Game.Race;
using Wingrush.Game.Scenes;
using Wingrush.Game.Toboggan;

namespace Wingrush.Game.Tests.Levels;

/// <summary>The build list, the hand-over from the boot scene and the menu, and a race in every level scene.</summary>
public class LevelScenesBootTests
{
    /// <summary>
    /// Used in failure messages, where the log usually tells why a scene did not come up.
    /// </summary>
    private static string LogText(HeadlessHost host) => string.Join("\n", host.World.Logs.Lines.Select(l => $"{l.Level}: {l.Text}"));

    /// <summary>Boots the whole game on fresh storage (consent given on an earlier run, so no dialog holds it), as a run from the command line would.</summary>
    private static void Boot(HeadlessHost host, int? storedLevel = null, string scene = null)
    {
        // The consent file and the stored level have to be in place before GameBuild.Create, so
        // that the game finds them when it starts.
        File.WriteAllText(Path.Combine(host.World.DataFolder, TestConsentService.DefaultFileName), "{\"choice\":\"consent\"}");
        if (storedLevel is int level) PlayerPrefs.SetInt(Constants.CurrentLevel, level);
        // The factory hands back the host's existing world, so stepping the host drives the game
        // just created. The fixed seed gives each run the same one.
        GameBuild.Create(new GameOptions { DataFolder = host.World.DataFolder, StartScene = scene, Seed = 5 }, _ => host.World);
    }

    /// <summary>Steps until the scene at <paramref name="index"/> is active, then a few frames more to see it stays.</summary>
    private static void Settle(HeadlessHost host, int index)
    {
        // RunUntil is evaluated before the message text is put together, so a failure reports the
        // scene and log as they are after the wait.
        Assert.True(host.RunUntil(() => host.World.Scenes.ActiveScene.buildIndex == index, 30),
            $"active scene {host.World.Scenes.ActiveScene.buildIndex} '{host.World.Scenes.ActiveScene.name}'\n{LogText(host)}");
        host.Run(3);
        Assert.Equal(index, host.World.Scenes.ActiveScene.buildIndex);
    }

    [Fact]
    public void The_build_list_is_the_boot_scene_the_menu_and_the_fifteen_levels_level_k_at_index_k_plus_1()
    {
        // Nineteen scenes: Boot, Menu, fifteen levels, then the garage and the toboggan. Those two
        // must stay at the end, because placing them earlier would shift the levels away from
        // index k + 1.
        var names = GameBuild.Scenes().Select(s => s.Name).ToList();
        Assert.Equal(19, names.Count);
        Assert.Equal(GarageScene.Name, names[^2]);
        Assert.Equal(TobogganScene.Name, names[^1]);
        Assert.Equal("Boot", names[GameBuild.BootIndex]);
        Assert.Equal("Menu", names[GameBuild.MenuIndex]);
        for (int k = 1; k <= 15; k++) Assert.Equal($"Level{k}", names[k + 1]);
        // The loader and the build each have their own constant for level 1's index, and the two
        // have to agree.
        Assert.Equal(LevelLoader.FirstLevelBuildIndex, GameBuild.FirstLevelIndex);
        Assert.Equal(15, LevelScenes.TrackFiles.Distinct().Count());
    }

    /// <summary>
    /// A number is taken as a build index, not as a level: "5" opens Level4, the same scene as its
    /// name does. An expected stored level of 0 means that none was written.
    /// </summary>
    [Theory]
    // a start scene by index or by name is loaded at once, the stored level untouched
    [InlineData(null, "5", 5, 0)]
    [InlineData(7, "5", 5, 7)]
    [InlineData(null, "Level4", 5, 0)]
    [InlineData(3, "16", 16, 3)]
    [InlineData(3, "Garage", 17, 3)]
    [InlineData(3, "Toboggan", 18, 3)]
    [InlineData(3, "Menu", 1, 3)]
    public void The_boot_scene_hands_over_to_the_scene_asked_for_at_once(int? stored, string scene, int expectIndex, int expectStored)
    {
        using var host = new HeadlessHost();
        Boot(host, stored, scene);
        Settle(host, expectIndex);
        // The loading screen takes about 8 seconds of game time, so less than one second shows
        // that it was skipped.
        Assert.True(host.World.Clock.GameTime < 1.0, "no loading screen stands before a scene asked for");
        Assert.Equal(expectStored, PlayerPrefs.GetInt(Constants.CurrentLevel));
        Assert.DoesNotContain(host.World.Logs.Lines, l => l.Level != LogLevel.Info);
        Assert.Equal(0, host.World.ExceptionCount);
    }

    /// <summary>
    /// "99" and "-1" are numbers but lie outside indexes 0 to 18, and are refused just as an
    /// unknown name is. With no start scene given the same path is taken, but without a warning.
    /// </summary>
    [Theory]
    [InlineData(null, null, null)]
    [InlineData(7, null, null)]
    [InlineData(null, "nope", "Start scene 'nope' is not in the build list; going to the menu instead")]
    [InlineData(7, "99", "Start scene '99' is not in the build list")]
    [InlineData(7, "-1", "Start scene '-1' is not in the build list")]
    // the boot scene would only boot again, for ever
    [InlineData(4, "0", "Start scene '0' is the boot scene itself; going to the menu instead")]
    [InlineData(null, "Boot", "Start scene 'Boot' is the boot scene itself")]
    public void Without_a_usable_start_scene_the_loading_screen_leads_to_the_menu(int? stored, string scene, string warning)
    {
        using var host = new HeadlessHost();
        Boot(host, stored, scene);
        host.Run(2);
        // Two frames in, the boot scene must still be active and show its loading text; a scene
        // asked for would already be on its way.
        Assert.Equal(GameBuild.BootIndex, host.World.Scenes.ActiveScene.buildIndex);
        Assert.StartsWith("0%  LOADING GARAGE", host.World.Scenes.FindFirst<SceneLoader>().progressText.text);
        Assert.True(host.RunUntil(() => host.World.Scenes.ActiveScene.buildIndex == GameBuild.MenuIndex, 700), LogText(host));
        Assert.InRange(host.World.Clock.GameTime, 8.0, 8.2);
        Assert.Equal(stored ?? 0, PlayerPrefs.GetInt(Constants.CurrentLevel));
        // The expected text may be just a part of the logged warning, hence Contains. Without one,
        // the log must hold nothing above Info.
        if (warning != null) Assert.Contains(host.World.Logs.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains(warning));
        else Assert.DoesNotContain(host.World.Logs.Lines, l => l.Level != LogLevel.Info);
    }

    /// <summary>
    /// The second argument of Range is a count, so this gives indexes 2 to 16, which are levels 1
    /// to 15.
    /// </summary>
    public static IEnumerable<object[]> LevelIndexes() => Enumerable.Range(2, 15).Select(i => new object[] { i });

    [Theory]
    [MemberData(nameof(LevelIndexes))]
    public void Every_level_scene_builds_a_race_whose_car_waits_on_its_grid_slot_and_drives_off_after_a_press(int index)
    {
        using var host = new HeadlessHost();
        Boot(host, scene: index.ToString());
        Settle(host, index);
        Assert.Equal($"Level{index - 1}", host.World.Scenes.ActiveScene.name);
        // The level's own track, not the stand-in one, and nothing went wrong building it.
        Assert.DoesNotContain(host.World.Logs.Lines, l => l.Level != LogLevel.Info);
        Assert.Equal(0, host.World.ExceptionCount);

        // Loads the track file again, apart from the scene, to have values to compare with. Index
        // 2 is level 1, whose file is entry 0, hence index - 2.
        var content = TrackContent.Load(TrackContent.PathFor(LevelScenes.TrackFiles[index - 2]));
        var car = host.World.Scenes.FindFirst<PathFollower>();
        Assert.NotNull(car);
        Assert.Same(GameManager.Instance.path, car.trackPath);
        var path = car.trackPath.path;
        Assert.Equal(new VertexPath(new BezierPath(content.ControlPoints())).Length, path.Length, 0.5);

        var slot = content.grid[0];
        Assert.False(car.isStart);
        Assert.Equal(slot.startDistance, car.distanceTravelled);
        Assert.Equal(slot.deviation, car.deviation);
        var start = car.transform.position;
        // The follower itself sits on the centre line; its deviation is checked above as a
        // separate value and does not move this transform.
        Assert.True(Vector3.Distance(path.GetPointAtDistance(slot.startDistance), start) < 1e-3f);
        // The ray starts 1 above the car and is 3 long, so it finds road down to 2 below it; the
        // height check that follows is much tighter.
        Assert.True(Physics.Raycast(car.Car.transform.position + Vector3.UnitY, -Vector3.UnitY, out var hit, 3f, GameLayers.RoadMask),
            "no road under the car on its grid slot");
        Assert.Equal(GameLayers.Road, hit.collider.gameObject.layer);
        Assert.True(MathF.Abs(hit.point.Y - start.Y) < 0.1f, $"road at {hit.point.Y} under a car at {start.Y}");

        // The release comes only after a step, so that one whole frame sees the pointer down. That
        // press is what sets isStart.
        host.Input.PointerPress(540, 900);
        host.Step();
        host.Input.PointerRelease(540, 900);
        Assert.True(car.isStart);
        host.RunSeconds(1f);
        Assert.True(car.distanceTravelled > slot.startDistance + 1f, $"only at {car.distanceTravelled}");
        Assert.True(Vector3.Distance(path.GetPointAtDistance(car.distanceTravelled), car.transform.position) < 1e-3f);
        // Projects the movement onto the track's direction at the slot, so a car that went
        // backwards or only sideways fails even if it moved far enough.
        Assert.True(Vector3.Dot(car.transform.position - start, path.GetDirectionAtDistance(slot.startDistance)) > 1f);
        Assert.True(Physics.Raycast(car.Car.transform.position + Vector3.UnitY, -Vector3.UnitY, out _, 3f, GameLayers.RoadMask));
        Assert.Equal(0, host.World.ExceptionCount);
    }
}
