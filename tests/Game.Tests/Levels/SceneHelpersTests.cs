/*
 * Checks small scene components without booting the whole game: the loading bar, the level debug
 * entry, the frame-rate readout, the self-hiding object and the environment switch. Each test
 * builds a headless host with empty scenes and a chosen frame length, so elapsed time is simply
 * the number of steps times that length. Helpers wire up the loader and the debug entry.
 * Components that read their settings on activation are added to an inactive object, configured,
 * and only then shown.
 */
using Tarmelic;
using Wingrush.Engine;
using Wingrush.Game.Levels;
using Wingrush.Game.Scenes;

namespace Wingrush.Game.Tests.Levels;

public class SceneHelpersTests
{
    /// <summary>
    /// Boot is build index 0, Menu is 1, and level n sits at n + 1, so 17 scenes give levels 1 to
    /// 15. The scenes build nothing, which leaves the stage to the component under test.
    /// </summary>
    private static HeadlessHost Build(int sceneCount, float step = 1f / 60f)
    {
        var host = new HeadlessHost(fixedStep: step);
        host.World.Scenes.SetBuildList(Enumerable.Range(0, sceneCount)
            .Select(i => new SceneDefinition(i == 0 ? "Boot" : i == 1 ? "Menu" : LevelScenes.SceneName(i - 1), _ => { })));
        host.World.Scenes.LoadNow(0);
        return host;
    }

    private static (SceneLoader loader, Slider bar, Text text) Loader(float time, string next = "Menu")
    {
        var go = new GameObject("Loading");
        var bar = go.CreateChild("Bar").AddComponent<Slider>();
        var text = go.CreateChild("Progress").AddComponent<Text>();
        var loader = go.AddComponent<SceneLoader>();
        loader.loadingSlider = bar;
        loader.progressText = text;
        loader.fakeLoadingTime = time;
        loader.nextSceneName = next;
        return (loader, bar, text);
    }

    [Fact]
    public void The_loading_bar_fills_for_its_time_with_the_status_lines_then_loads_the_next_scene()
    {
        using var host = Build(3, step: 0.25f);
        var (_, bar, text) = Loader(8f);
        var seen = new List<string>();
        // The limit of 100 frames ends the loop if the load never comes, and the assertions below
        // then fail instead of hanging.
        while (host.World.Scenes.ActiveScene.name != "Menu" && seen.Count < 100)
        {
            host.Step();
            // The frame that loads Menu is left out, so the list holds only what was readable
            // while the bar was filling.
            if (host.World.Scenes.ActiveScene.name != "Menu") seen.Add(text.text);
        }
        Assert.Equal("0%  LOADING GARAGE...", seen[0]);
        Assert.Contains("50%  LOADING TRACKS...", seen);
        // Percentages are cut, not rounded: 3.75 of 8 seconds is 46.875 and shows as 46.
        Assert.Equal("46%  LOADING GARAGE...", seen[seen.IndexOf("50%  LOADING TRACKS...") - 1]); // 3.75 s
        Assert.Equal("96%  LOADING TRACKS...", seen[^1]); // the bar is never set full: the load comes first
        // The first frame shows 0 seconds and the last 7.75, which makes 32 entries and ends at
        // 96.875 percent, shown as 96.
        Assert.Equal(32, seen.Count); // 8 s in quarter-second frames, the load in the frame at 8 s
        Assert.Equal("Menu", host.World.Scenes.ActiveScene.name);
        // The line about cars starts at 8 seconds, exactly when this load leaves the scene.
        Assert.DoesNotContain(seen, s => s.Contains("CARS"));
    }

    /// <summary>
    /// Each line lasts four seconds and its start is inclusive: 3.99 still belongs to the garage, 4
    /// to the tracks.
    /// </summary>
    [Theory]
    [InlineData(0f, "%  LOADING GARAGE...")]
    [InlineData(3.99f, "%  LOADING GARAGE...")]
    [InlineData(4f, "%  LOADING TRACKS...")]
    [InlineData(8f, "%  LOADING CARS...")]
    [InlineData(11.9f, "%  LOADING CARS...")]
    [InlineData(12f, "%  GETTING READY...")]
    public void Status_lines_follow_the_elapsed_time(float t, string line) => Assert.Equal(line, SceneLoader.StatusLine(t));

    [Fact]
    public void A_zero_loading_time_loads_at_once_and_shows_nothing()
    {
        using var host = Build(3);
        var (_, bar, text) = Loader(0f);
        host.Step();
        host.Step();
        Assert.Equal("Menu", host.World.Scenes.ActiveScene.name);
        Assert.Equal("", text.text);
    }

    [Fact]
    public void A_paused_game_holds_the_bar()
    {
        using var host = Build(3);
        var (_, bar, text) = Loader(8f);
        // Sixty frames of a sixtieth fill about one of the eight seconds, so the bar is held
        // partway.
        host.Run(60);
        Time.timeScale = 0f;
        host.Step(); // shows what the last running frame counted
        float held = bar.value;
        // Ten seconds of frames would have finished the load if the bar ran on real time.
        host.Run(600);
        Assert.Equal(held, bar.value);
        Assert.NotEqual("Menu", host.World.Scenes.ActiveScene.name);
        Time.timeScale = 1f;
        host.Run(10);
        // The bar goes on from where it stood rather than starting again.
        Assert.True(bar.value > held);
    }

    /// <summary>
    /// The entry sits under a panel that starts hidden, so the load tests also show that its text
    /// is read while it is not on screen.
    /// </summary>
    private static (LevelDebugControl debug, InputField input, GameObject panel) Debug(bool permit)
    {
        var go = new GameObject("Debug");
        var panel = go.CreateChild("Bottom");
        panel.SetActive(false);
        var input = panel.CreateChild("Entry").AddComponent<InputField>();
        var debug = go.AddComponent<LevelDebugControl>();
        debug.permitDebugging = permit;
        debug.levelInput = input;
        debug.bottomPanel = panel;
        return (debug, input, panel);
    }

    /// <summary>
    /// Spaces and a plus sign are accepted, and 0 is raised to the first level. The build index is
    /// one above the stored level because Boot and Menu come first.
    /// </summary>
    [Theory]
    [InlineData("7", 7, 8)]
    [InlineData("  +3 ", 3, 4)]
    [InlineData("0", 1, 2)]
    [InlineData("16", 2, 3)] // past the cycle: the levels after the first repeat
    public void The_debug_entry_stores_the_number_and_loads_that_level(string typed, int stored, int buildIndex)
    {
        using var host = Build(17);
        var (debug, input, _) = Debug(permit: false); // the load control works whether or not debugging is permitted
        input.text = typed;
        debug.OnLevelLoadButtonPressed();
        host.Step();
        Assert.Equal(stored, PlayerPrefs.GetInt(Constants.CurrentLevel));
        Assert.Equal(buildIndex, host.World.Scenes.ActiveScene.buildIndex);
    }

    /// <summary>
    /// Parsing takes whole numbers within the int range, so a fraction or eleven nines is refused
    /// like plain letters.
    /// </summary>
    [Theory]
    [InlineData("abc")]
    [InlineData("")]
    [InlineData("7.5")]
    [InlineData("99999999999")]
    public void A_debug_entry_that_is_not_a_number_does_nothing(string typed)
    {
        using var host = Build(17);
        PlayerPrefs.SetInt(Constants.CurrentLevel, 4);
        var (debug, input, _) = Debug(permit: true);
        input.text = typed;
        debug.OnLevelLoadButtonPressed();
        host.Step();
        // The preset 4 shows that a refused entry neither overwrites the stored level nor loads a
        // scene; Boot stays active.
        Assert.Equal(4, PlayerPrefs.GetInt(Constants.CurrentLevel));
        Assert.Equal(0, host.World.Scenes.ActiveScene.buildIndex);
    }

    [Theory]
    [InlineData(true, true, false)]
    [InlineData(false, false, false)]
    public void The_debug_panel_opens_and_closes_only_when_permitted(bool permit, bool afterFirst, bool afterSecond)
    {
        using var host = Build(3);
        var (debug, _, panel) = Debug(permit);
        debug.OnPanelActivateButtonPressed();
        Assert.Equal(afterFirst, panel.activeSelf);
        debug.OnPanelActivateButtonPressed();
        Assert.Equal(afterSecond, panel.activeSelf);
    }

    [Fact]
    public void The_frame_rate_readout_converges_and_moves_a_tenth_of_the_way_per_frame()
    {
        using var host = Build(3, step: 0.02f);
        host.World.Service<EventSystem>();
        var go = new GameObject("Fps");
        // The anchor is chosen when the object becomes active, so the alignment has to be set
        // before that.
        go.SetActive(false);
        var fps = go.AddComponent<DisplayFrameRate>();
        fps.selectAlignment = alignmentType.LowerRight;
        go.SetActive(true);
        // Each frame keeps nine tenths of the old gap, so after 300 frames the starting value has
        // no visible effect.
        host.Run(300);
        Assert.Equal("20.0 ms (50 FPS)", DisplayFrameRate.Format(fps.deltaTime));
        float before = fps.deltaTime;
        host.FixedStep = 0.04f;
        host.Step();
        // From 0.02, one frame of 0.04 moves the average to about 0.022, a tenth of the
        // difference.
        Assert.Equal(before + (0.04f - before) * 0.1f, fps.deltaTime, 6);
        var label = Assert.Single(host.World.Service<EventSystem>().immediateLabels);
        Assert.Equal(DisplayFrameRate.Format(fps.deltaTime), label.text);
        Assert.Equal(TextAnchor.LowerRight, label.alignment);
        Assert.Equal(10, label.fontSize);
        Assert.Equal(new Color(0f, 1f, 1f, 1f), label.color);
    }

    // Game time stands still in the player's pause; the readout keeps reading the real frames.
    [Fact]
    public void The_frame_rate_readout_reads_real_frames_through_a_pause()
    {
        using var host = Build(3, step: 0.02f);
        host.World.Service<EventSystem>();
        var go = new GameObject("Fps");
        go.SetActive(false);
        var fps = go.AddComponent<DisplayFrameRate>();
        fps.selectAlignment = alignmentType.UpperLeft;
        go.SetActive(true);
        host.Run(300);
        Time.timeScale = 0f;
        host.Run(600);
        // Game time reads zero here; an average fed from it would have sunk to nothing over the
        // 600 frames instead of holding 20 ms.
        Assert.Equal(0f, Time.deltaTime);
        Assert.Equal("20.0 ms (50 FPS)", DisplayFrameRate.Format(fps.deltaTime));
        Assert.Equal("20.0 ms (50 FPS)", Assert.Single(host.World.Service<EventSystem>().immediateLabels).text);
    }

    [Theory]
    [InlineData(alignmentType.UpperLeft, TextAnchor.UpperLeft)]
    [InlineData(alignmentType.MiddleCenter, TextAnchor.MiddleCenter)]
    [InlineData(alignmentType.LowerRight, TextAnchor.LowerRight)]
    [InlineData(alignmentType.Nothing, TextAnchor.UpperRight)] // unset keeps the anchor it has
    public void The_readout_anchor_follows_the_chosen_alignment(alignmentType a, TextAnchor expected)
    {
        using var host = Build(3);
        var go = new GameObject("Fps");
        go.SetActive(false);
        var fps = go.AddComponent<DisplayFrameRate>();
        fps.selectAlignment = a;
        fps.textAnchor = TextAnchor.UpperRight;
        go.SetActive(true);
        Assert.Equal(expected, fps.textAnchor);
    }

    /// <summary>
    /// The component is added with its alignment left at the default, and that alone keeps any
    /// label from being drawn.
    /// </summary>
    [Fact]
    public void No_alignment_draws_no_readout()
    {
        using var host = Build(3);
        host.World.Service<EventSystem>();
        new GameObject("Fps").AddComponent<DisplayFrameRate>();
        host.Run(5);
        Assert.Empty(host.World.Service<EventSystem>().immediateLabels);
    }

    [Fact]
    public void A_self_disabling_object_hides_a_fixed_time_after_each_showing()
    {
        using var host = Build(3, step: 0.1f);
        var go = new GameObject("Toast");
        go.SetActive(false);
        go.AddComponent<SelfDisable>().disableAfterSeconds = 1.5f;
        go.SetActive(true);
        // The first showing lasts 1 second of the 1.5 and is then cut short. With 0.3 seconds
        // hidden, a surviving first timer would fire only 0.2 seconds into the second showing,
        // well inside the 14 frames run there.
        host.Run(10);
        go.SetActive(false); // hidden early by other code
        host.Run(3);
        go.SetActive(true);
        host.Run(14);
        Assert.True(go.activeSelf); // 1.4 s after the second showing; the first showing's hide is gone
        // Two more frames bring the second showing to 1.6 seconds, past its own limit.
        host.Run(2);
        Assert.False(go.activeSelf);
    }

    [Fact]
    public void The_environment_script_shows_its_objects_when_created()
    {
        using var host = Build(3);
        var a = new GameObject("A"); a.SetActive(false);
        var b = new GameObject("B"); b.SetActive(false);
        var holder = new GameObject("Env"); holder.SetActive(false);
        // The holder is inactive while its list is assigned, so the script finds the objects when
        // activation first runs it.
        holder.AddComponent<ActiveEnvironmentScript>().Environment = new[] { a, b };
        Assert.False(a.activeSelf);
        holder.SetActive(true);
        Assert.True(a.activeSelf && b.activeSelf);
    }
}
