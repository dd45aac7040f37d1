namespace Wingrush.Engine.Tests;

/// <summary>
/// The keys belong to the screen on top: a panel that opens beneath a higher one waits until it
/// is on top, and Esc does only what a control on the top screen could do.
/// </summary>
public class TopScreenKeysTests
{
    private static void Key(UiTestWorld w, Key k) { w.Host.Input.KeyDown(k); w.Host.Step(); w.Host.Input.KeyUp(k); w.Host.Step(); }

    private static KeyboardFocus Focus(UiTestWorld w) => w.World.Service<KeyboardFocus>();

    /// <summary>A full-screen panel with one button and a scope whose way back is logged.</summary>
    private static FocusScope Panel(UiTestWorld w, Transform parent, string name, List<string> log)
    {
        var panel = w.Box(name, 540, 960, 1080, 1920, parent);
        w.ButtonAt(name + ".ok", 540, 960, 300, 120, log, panel.transform);
        var scope = panel.gameObject.AddComponent<FocusScope>();
        scope.onBack.AddListener(() => log.Add(name + ".back"));
        return scope;
    }

    // Where the second panel opens, after the first is up: beneath it, or over it.
    public static TheoryData<string, bool> Placements => new()
    {
        { "a canvas of a lower order", false },
        { "an earlier sibling", false },
        { "the same canvas order, a canvas made later", true },
        { "a canvas of a higher order", true },
        { "a later sibling", true },
        { "inside the first", true },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void A_panel_opened_beneath_the_top_one_waits_until_it_is_on_top(string placement, bool onTop)
    {
        using var w = new UiTestWorld(sortingOrder: 10);
        var log = new List<string>();
        var holder = w.Box("Holder", 540, 960, 1080, 1920);
        var early = w.Box("Early", 540, 960, 1080, 1920, holder.transform);
        early.gameObject.SetActive(false);
        var top = Panel(w, holder.transform, "top", log);
        w.Host.Step();

        Transform parent = placement switch
        {
            "a canvas of a lower order" => UI.CreateCanvas("Lower", 5).transform,
            "the same canvas order, a canvas made later" => UI.CreateCanvas("Later", 10).transform,
            "a canvas of a higher order" => UI.CreateCanvas("Higher", 20).transform,
            "an earlier sibling" => early.transform,
            "a later sibling" => holder.transform,
            _ => top.transform,
        };
        if (placement == "an earlier sibling") early.gameObject.SetActive(true);
        var second = Panel(w, parent, "second", log);
        w.Host.Step();

        Assert.Same(onTop ? second : top, Focus(w).ActiveScope);
        Key(w, Wingrush.Engine.Key.Enter);
        Key(w, Wingrush.Engine.Key.Escape);
        Assert.Equal(onTop ? new[] { "second.ok", "second.back" } : new[] { "top.ok", "top.back" }, log);

        // Once the top one goes, the one beneath answers.
        log.Clear();
        (onTop ? second : top).gameObject.SetActive(false);
        w.Host.Step();
        Key(w, Wingrush.Engine.Key.Enter);
        Assert.Equal(new[] { onTop ? "top.ok" : "second.ok" }, log);
    }

    [Fact]
    public void Esc_presses_the_back_control_only_while_it_shows_and_can_be_pressed()
    {
        using var w = new UiTestWorld();
        var log = new List<string>();
        var scope = Panel(w, null, "card", log);
        var menu = w.ButtonAt("menu", 540, 400, 300, 120, log, scope.transform);
        scope.backControl = menu;
        menu.gameObject.SetActive(false);
        w.Host.Step();

        Key(w, Wingrush.Engine.Key.Escape);
        Assert.Empty(log); // hidden: Esc does nothing, not even the scope's own back action
        menu.gameObject.SetActive(true);
        menu.interactable = false;
        w.Host.Step();
        Key(w, Wingrush.Engine.Key.Escape);
        Assert.Empty(log);
        menu.interactable = true;
        w.Host.Step();
        Key(w, Wingrush.Engine.Key.Escape);
        Assert.Equal(new[] { "menu" }, log);
        Assert.Equal("card.ok", Focus(w).focused.name); // pressing the way back moves no focus
    }
}
