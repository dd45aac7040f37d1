/*
 * Checks how the stored level number becomes a scene to load: LevelLoader reads it, replaces it
 * when the build has no such level, and returns or loads the matching build index. The scenes are
 * empty ones on a headless host, with level k at index k + 1 behind Boot and Menu. A test makes
 * its host first, then sets the level with Store, calls the loader and reads the result back
 * through Stored. A load is only requested by the loader; stepping the host carries it out. Later
 * tests cover which loader becomes the Instance, the levels opened per mode and the best places
 * kept.
 */
using Tarmelic;
using Wingrush.Engine;
using Wingrush.Game.Levels;
using Wingrush.Game.Progress;
using Wingrush.Game.Scenes;

namespace Wingrush.Game.Tests.Levels;

public class LevelLoaderTests
{
    /// <summary>A build of empty scenes; <paramref name="fill"/> may lay out some of them.</summary>
    private static HeadlessHost Build(int sceneCount, Action<int, Scene> fill = null)
    {
        var host = new HeadlessHost();
        host.World.Scenes.SetBuildList(Enumerable.Range(0, sceneCount)
            .Select(i => new SceneDefinition(i == 0 ? "Boot" : i == 1 ? "Menu" : LevelScenes.SceneName(i - 1), s => fill?.Invoke(i, s))));
        host.World.Scenes.LoadNow(0);
        return host;
    }

    /// <summary>
    /// Null writes nothing, so the key stays absent as on a first run; that is a different case
    /// from a stored 0.
    /// </summary>
    private static void Store(int? level)
    {
        if (level is int l) PlayerPrefs.SetInt(Constants.CurrentLevel, l);
    }

    /// <summary>
    /// Reads 0 for an absent key as well as for a stored 0, so tests that care about the difference
    /// ask HasKey instead.
    /// </summary>
    private static int Stored => PlayerPrefs.GetInt(Constants.CurrentLevel);

    /// <summary>
    /// Past the last level scene only the levels after the first initialLevels repeat. With 10
    /// level scenes and initialLevels 1 the block is levels 2 to 10, nine long: level 17 is 15
    /// steps past level 2, 15 mod 9 is 6, so level 8 at index 9. With initialLevels 2 the block is
    /// 3 to 10, and level 16 gives 13 mod 8 = 5, again level 8.
    /// </summary>
    [Theory]
    // first run, and a debug entry of 0, start at level 1
    [InlineData(17, null, 1, 1, 2)]
    [InlineData(17, 0, 1, 1, 2)]
    [InlineData(17, 5, 1, 5, 6)]
    [InlineData(17, 15, 1, 15, 16)]
    // a single level scene: always level 1
    [InlineData(3, null, 1, 1, 2)]
    [InlineData(3, 7, 1, 1, 2)]
    // 10 level scenes: past the end the levels after the first repeat
    [InlineData(12, 10, 1, 10, 11)]
    [InlineData(12, 11, 1, 2, 3)]
    [InlineData(12, 17, 1, 8, 9)]
    [InlineData(12, 18, 1, 9, 10)]
    [InlineData(12, 19, 1, 10, 11)]
    [InlineData(12, 20, 1, 2, 3)]
    // two leading levels played once
    [InlineData(12, 11, 2, 3, 4)]
    [InlineData(12, 16, 2, 8, 9)]
    [InlineData(12, 18, 2, 10, 11)]
    // below 0 (a damaged or hand-edited setting): level 1
    [InlineData(17, -1, 1, 1, 2)]
    [InlineData(17, -4, 1, 1, 2)]
    [InlineData(17, int.MinValue, 1, 1, 2)]
    public void Actual_level_index_corrects_the_stored_level_and_returns_its_build_index(
        int scenes, int? stored, int initialLevels, int expectStored, int expectIndex)
    {
        using var host = Build(scenes);
        Store(stored);
        var loader = LevelLoader.Instance;
        loader.initialLevels = initialLevels;
        Assert.Equal(expectIndex, loader.Actual_Level_Index());
        Assert.Equal(expectStored, Stored);
        Assert.Equal(expectIndex, loader.Actual_Level_Index()); // a second call changes nothing
    }

    /// <summary>
    /// With 3 level scenes and initialLevels 3 the repeating block is 3 - 3 = 0 levels long, so
    /// stored level 4 has nothing to fold onto. The loader must log an error and fall back to level
    /// 1 at index 2.
    /// </summary>
    [Fact]
    public void No_level_left_to_repeat_is_reported_and_starts_again_at_level_1()
    {
        using var host = Build(5); // 3 level scenes, all of them leading levels
        Store(4);
        var loader = LevelLoader.Instance;
        loader.initialLevels = 3;
        Assert.Equal(2, loader.Actual_Level_Index());
        Assert.Equal(1, Stored);
        Assert.Contains(host.World.Logs.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("no level to repeat"));
    }

    [Fact]
    public void Load_level_loads_the_scene_at_the_end_of_the_frame_and_logs_index_and_stored_level()
    {
        using var host = Build(17);
        Store(2);
        LevelLoader.Instance.LoadLevel();
        // Still the boot scene: LoadLevel has only asked for the load, and the step below performs
        // it.
        Assert.Equal(0, host.World.Scenes.ActiveScene.buildIndex);
        host.Step();
        Assert.Equal(3, host.World.Scenes.ActiveScene.buildIndex);
        // Picks out the loader's two lines by their prefix and keeps their order. The first
        // carries the build index (3), the second the stored level (2), so mixing up the two
        // numbers fails here.
        var lines = host.World.Logs.Lines.Select(l => l.Text).Where(t => t.StartsWith("Current Level")).ToList();
        Assert.Equal(new[] { "Current Level is === 3", "Current Level In Player Prefs === 2" }, lines);
    }

    [Fact]
    public void A_negative_level_loads_level_1_and_says_so()
    {
        using var host = Build(17);
        Store(-1);
        LevelLoader.Instance.LoadLevel();
        host.Step();
        Assert.Equal(LevelLoader.FirstLevelBuildIndex, host.World.Scenes.ActiveScene.buildIndex);
        Assert.Equal(1, Stored);
        Assert.True(host.World.Logs.Contains("Current Level is === 2"));
        Assert.Contains(host.World.Logs.Lines, l => l.Level == LogLevel.Warning && l.Text == "Stored level -1 is not a level; starting again at level 1");
    }

    /// <summary>
    /// LevelCompleted moves the stored level on by one, and from 15 goes to 1 and adds one to the
    /// LevelRepeater count. Reaching 15 is not yet a pass; only winning it is.
    /// </summary>
    [Fact]
    public void Fifteen_levels_cycle_back_to_level_1_and_count_the_pass()
    {
        using var host = Build(17);
        var loader = LevelLoader.Instance;
        Store(14);
        loader.LevelCompleted();
        Assert.Equal(15, Stored);
        Assert.Equal(16, loader.Actual_Level_Index());
        Assert.Equal(0, PlayerPrefs.GetInt(PrefKeys.LevelRepeater));

        loader.LevelCompleted();
        Assert.Equal(1, Stored);
        Assert.Equal(1, PlayerPrefs.GetInt(PrefKeys.LevelRepeater));
        Assert.Equal(2, loader.Actual_Level_Index());

        // Fourteen wins lead from level 1 to level 15 and the fifteenth wraps, so the loop ends on
        // level 1 with a second pass counted.
        for (int level = 1; level <= 15; level++) loader.LevelCompleted();
        Assert.Equal(1, Stored);
        Assert.Equal(2, PlayerPrefs.GetInt(PrefKeys.LevelRepeater));
    }

    /// <summary>
    /// Two different wraps meet here. LevelCompleted knows only the fifteen-level cycle and stores
    /// 11 although the build has ten level scenes; LoadLevel then folds 11 to level 2. The stored
    /// level therefore never gets from 10 to 15 in such a build, and no pass is counted.
    /// </summary>
    [Fact]
    public void With_fewer_level_scenes_the_wrap_takes_over_and_passes_are_not_counted()
    {
        using var host = Build(12);
        var loader = LevelLoader.Instance;
        Store(10);
        loader.LevelCompleted();
        Assert.Equal(11, Stored);
        loader.LoadLevel();
        Assert.Equal(2, Stored);
        host.Step();
        Assert.Equal(3, host.World.Scenes.ActiveScene.buildIndex);
        // HasKey rather than a read of 0: the count must not have been written at all.
        Assert.False(PlayerPrefs.HasKey(PrefKeys.LevelRepeater));
    }

    /// <summary>The game's own build list, every scene empty: the levels, then the garage and the toboggan.</summary>
    private static HeadlessHost GameBuildList()
    {
        var host = new HeadlessHost();
        host.World.Scenes.SetBuildList(GameBuild.Scenes().Select(s => new SceneDefinition(s.Name, _ => { })));
        host.World.Scenes.LoadNow(0);
        return host;
    }

    /// <summary>
    /// The fifteen levels repeat as a block of fourteen, levels 2 to 15. Level 29 is 27 steps past
    /// level 2, 27 mod 14 is 13, so level 15; for 99999 the remainder is 9, so level 11.
    /// </summary>
    [Theory]
    // stored level, the level then stored, the scene loaded
    [InlineData(15, 15, "Level15")]
    [InlineData(16, 2, "Level2")] // the garage's build index: a level number, not the garage
    [InlineData(17, 3, "Level3")]
    [InlineData(29, 15, "Level15")]
    [InlineData(99999, 11, "Level11")]
    public void Only_level_scenes_count_as_levels_so_a_level_past_the_last_never_loads_the_scenes_after_them(int stored, int expectStored, string scene)
    {
        using var host = GameBuildList();
        // Guards the test itself: without scenes after the levels, a loader that counted those
        // scenes as levels would pass unnoticed.
        Assert.True(host.World.Scenes.SceneCountInBuildSettings > LevelScenes.TrackFiles.Length + 2, "the build has no scene after the levels");
        Assert.Equal(LevelScenes.TrackFiles.Length, LevelLoader.LevelSceneCount(host.World.Scenes));
        Store(stored);

        LevelLoader.Instance.LoadLevel();
        host.Step();

        Assert.Equal(scene, host.World.Scenes.ActiveScene.name);
        Assert.Equal(expectStored, Stored);
        // Level 15 is the last real one, so for it the message must be absent; the other cases
        // must log it.
        bool folded = stored > LevelScenes.TrackFiles.Length;
        Assert.Equal(folded, host.World.Logs.Contains($"Level {stored} is past the last level scene (15); level {expectStored} is played in its place"));
    }

    [Fact]
    public void A_build_with_no_level_scene_stays_where_it_is_and_says_so()
    {
        using var host = new HeadlessHost();
        // The garage sits at index 2, where level 1 normally is, so a loader that went by position
        // or by the number of scenes would load it.
        host.World.Scenes.SetBuildList(new[] { "Boot", "Menu", GarageScene.Name }.Select(n => new SceneDefinition(n, _ => { })));
        host.World.Scenes.LoadNow(0);
        Assert.Equal(0, LevelLoader.LevelSceneCount(host.World.Scenes));

        LevelLoader.Instance.LoadLevel();
        host.Step();

        Assert.Equal("Boot", host.World.Scenes.ActiveScene.name);
        Assert.Contains(host.World.Logs.Lines, l => l.Level == LogLevel.Error && l.Text == "The build holds no level scene; staying in the current scene");
    }

    [Fact]
    public void Direct_play_marks_the_loader_and_reads_an_absent_level_as_1()
    {
        using var host = Build(17);
        var loader = LevelLoader.Instance;
        Assert.Equal(1, loader.SetLevelIndexForDirectPlay());
        Assert.True(loader.isInitScene);
        // The 1 returned above is only a reading: direct play must not store a level the player
        // never reached.
        Assert.False(PlayerPrefs.HasKey(Constants.CurrentLevel));
        Store(7);
        Assert.Equal(7, loader.SetLevelIndexForDirectPlay());
    }

    /// <summary>
    /// The loader asked for first stays the Instance, even when a scene loaded later brings a
    /// loader of its own.
    /// </summary>
    [Fact]
    public void Instance_made_on_demand_is_named_after_the_type_and_outlives_scene_loads()
    {
        GameObject later = null;
        using var host = Build(17, (i, _) =>
        {
            if (i != 4) return;
            later = new GameObject("later");
            later.AddComponent<LevelLoader>();
        });
        var first = LevelLoader.Instance;
        Assert.Equal("LevelLoader", first.gameObject.name);
        Assert.Same(first, LevelLoader.Instance);

        // The first step ends with scene 4 loaded and its loader just made; the second is that
        // loader's first frame, after which it is gone.
        host.World.Scenes.LoadScene(4);
        host.Step();
        Assert.False(later.IsDestroyed);           // removed at the end of its first frame
        host.Step();
        Assert.True(later.IsDestroyed);
        Assert.False(first.IsDestroyed);
        Assert.Same(first, LevelLoader.Instance);
    }

    /// <summary>
    /// A duplicate loader must still do its job before it goes: with isInitScene set it starts the
    /// stored level, here 3 at index 4.
    /// </summary>
    [Fact]
    public void A_later_scene_loader_set_to_init_loads_the_level_once_and_goes()
    {
        LevelLoader menuLoader = null;
        using var host = Build(17, (i, _) =>
        {
            if (i != 1) return;
            menuLoader = new GameObject("menu loader").AddComponent<LevelLoader>();
            // Set after AddComponent has returned, so the loader cannot read the flag during that
            // call; it has to look at it later.
            menuLoader.isInitScene = true;
        });
        // Makes the Instance before the menu scene loads, which turns the menu's loader into the
        // duplicate.
        var first = LevelLoader.Instance;
        Store(3);
        host.World.Scenes.LoadScene(1);
        host.Run(3);
        Assert.Equal(4, host.World.Scenes.ActiveScene.buildIndex);
        Assert.True(menuLoader.IsDestroyed);
        Assert.Same(first, LevelLoader.Instance);
        // Exactly one such line proves that the two loaders did not both load the level.
        Assert.Single(host.World.Logs.Lines, l => l.Text.StartsWith("Current Level is === "));
    }

    /// <summary>
    /// Nothing touches LevelLoader.Instance before the scene loads, since that would make a loader
    /// on demand and turn this one into a duplicate. The name is checked last for the same reason.
    /// </summary>
    [Fact]
    public void The_first_loader_with_init_set_loads_the_level_when_it_becomes_active()
    {
        using var host = Build(17, (i, _) =>
        {
            if (i == 1) new GameObject("boot loader").AddComponent<LevelLoader>().isInitScene = true;
        });
        host.World.Scenes.LoadScene(1);
        host.Run(2);
        Assert.Equal(2, host.World.Scenes.ActiveScene.buildIndex);
        Assert.Equal(1, Stored);
        Assert.Equal("boot loader", LevelLoader.Instance.gameObject.name);
    }
    /// <summary>
    /// One value per mode, counted from 0: a value of 2 means that levels 1 to 3 are open.
    /// </summary>
    private static int[] Unlocks => Enumerable.Range(0, PrefKeys.ModeCount).Select(m => PlayerPrefs.GetInt(PrefKeys.Level(m))).ToArray();

    [Fact]
    public void Completing_levels_opens_the_level_reached_in_every_mode_and_never_closes_one()
    {
        using var host = Build(17);
        var loader = LevelLoader.Instance;
        Store(1);
        loader.LevelCompleted();
        loader.LevelCompleted();
        Assert.Equal(3, Stored);
        Assert.Equal(new[] { 2, 2 }, Unlocks);

        // Back to level 1 from the grid and won again: levels 2 and 3 stay open.
        LevelLoader.MoveTo(1);
        Assert.Equal(1, Stored);
        loader.LevelCompleted();
        Assert.Equal(new[] { 2, 2 }, Unlocks);
        // The reached level counts from 1, so the stored 2 reads as level 3, even though the
        // current position is level 2.
        Assert.Equal(3, LevelLoader.HighestReachedLevel(0));

        // Past level 15 the whole cycle is open, though the position is level 1 again.
        Store(15);
        loader.LevelCompleted();
        Assert.Equal(1, Stored);
        Assert.Equal(new[] { LevelLoader.LastLevelOfCycle - 1, LevelLoader.LastLevelOfCycle - 1 }, Unlocks);
    }

    /// <summary>
    /// Only places 1 to 6 count, and a lower number replaces a higher one. Thus 3 then 1 keeps 1,
    /// while 2 then 7 keeps 2.
    /// </summary>
    [Theory]
    // places in the order finished, the best kept (0: none)
    [InlineData(new[] { 3 }, 3)]
    [InlineData(new[] { 3, 1 }, 1)]
    [InlineData(new[] { 2, 5 }, 2)]
    [InlineData(new[] { 0 }, 0)]   // no HUD told the place
    [InlineData(new[] { 2, 7 }, 2)]  // no such place in a race of six
    [InlineData(new[] { 4, -1 }, 4)]
    public void A_level_keeps_the_best_place_it_was_finished_in(int[] places, int best)
    {
        using var host = Build(17);
        foreach (int p in places) LevelLoader.RecordPlace(4, p);
        Assert.Equal(best, LevelLoader.BestPlace(4));
        // Level 3 was never finished, so a place recorded for level 4 must not show up there.
        Assert.Equal(0, LevelLoader.BestPlace(3));
    }

    /// <summary>
    /// 0 and 16 lie just outside levels 1 to 15 on either side; nothing may be written for them,
    /// not even a first place.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(16)]
    public void A_place_on_a_level_outside_the_cycle_is_not_kept(int level)
    {
        using var host = Build(17);
        LevelLoader.RecordPlace(level, 1);
        Assert.False(PlayerPrefs.HasKey(PrefKeys.BestPlace(level)));
    }
}
