/*
 * Builds the race interface and the no-ad notice alone in a headless host, with no race running,
 * and measures their world rectangles against a canvas of 1080 by 1920. The one test switches the
 * panels on, then checks the cards with their graphics, the leaderboard rows and finally the
 * controls at the top of the HUD. Containment goes through a single helper with a small tolerance,
 * and the bottom 150 pixels are kept free for the banner.
 */
using Wingrush.Engine;
using Wingrush.Game.Race;
using Wingrush.Game.Services;

namespace Wingrush.Game.Tests.Levels;

/// <summary>The race panels' layout: every card and control on the canvas, every part of a card inside it.</summary>
public class RaceUiLayoutTests
{
    /// <summary>
    /// An edge may overshoot by the slack: with the default 0.5, an inner xMax of 1080.4 passes on
    /// the canvas and 1080.6 fails.
    /// </summary>
    private static bool Inside(Rect outer, Rect inner, float slack = 0.5f) =>
        inner.xMin >= outer.xMin - slack && inner.yMin >= outer.yMin - slack && inner.xMax <= outer.xMax + slack && inner.yMax <= outer.yMax + slack;

    [Fact]
    public void Every_card_lies_on_the_canvas_and_holds_all_its_parts_and_the_hud_keeps_clear_of_the_banner_strip()
    {
        using var host = new HeadlessHost();
        RaceUi ui = null;
        GameObject noAd = null;
        host.World.Scenes.Build(_ =>
        {
            ui = RaceUiBuilder.Build();
            noAd = NoAdPanel.Build(new GameObject("Ads"));
        });
        host.Step();
        var canvas = new Rect(0, 0, 1080, 1920);
        var r = ui.Results;
        var cards = new[]
        {
            r.LevelCompletePanel, r.DoubleRewardPanel, r.Congrats2xReward, r.LevelFailPanel, r.SkipLevelRewardPanel,
            ui.Hud.pausePanel.transform.Find("Card").gameObject, noAd.transform.Find("Backdrop").Find("Card").gameObject,
        };
        // A card under an inactive parent stays inactive in the hierarchy whatever its own flag
        // says, so the holders are switched on before the loop.
        r.gameObject.SetActive(true);
        ui.Hud.pausePanel.SetActive(true);
        noAd.SetActive(true);
        foreach (var card in cards)
        {
            card.SetActive(true);
            var box = UIRect.Of(card).worldRect;
            Assert.True(Inside(canvas, box), $"'{card.name}' leaves the canvas: {box}");
            // Clear of the bottom banner strip (about 150 canvas pixels on a phone-shaped window).
            Assert.True(box.yMin >= 150f, $"'{card.name}' reaches under the banner: {box}");
            // Inactive parts are measured too, so a control that shows only in some states can't
            // stick out unnoticed.
            foreach (var part in card.GetComponentsInChildren<Graphic>(includeInactive: true))
            {
                if (part.name == "Shadow") continue;
                var pr = part.rectTransform.worldRect;
                Assert.True(Inside(box, pr), $"'{part.name}' of '{card.name}' sticks out: {pr} outside {box}");
            }
        }
        // The leaderboard's rows, once slid in, and its continue control.
        foreach (var row in ui.Hud.leaders)
        {
            // Only X is set, to the place where the slide ends; Y keeps the row's own height on
            // the board.
            row.rectTransform.anchoredPosition = row.rectTransform.anchoredPosition with { X = 0f };
            Assert.True(Inside(canvas, row.rectTransform.worldRect), row.name);
        }
        Assert.True(UIRect.Of(ui.Hud.TaptoContinueLeadBoardBtn).worldRect.yMin >= 150f);
        // The HUD's corners and bar at the top edge, not over one another.
        var place = UIRect.Of(ui.Hud.playerPos.transform.parent.gameObject).worldRect;
        var pause = UIRect.Of(ui.PauseButton.gameObject).worldRect;
        var bar = UIRect.Of(ui.Gameplay.progressBar).worldRect;
        Assert.True(Inside(canvas, place) && Inside(canvas, pause) && Inside(canvas, bar));
        // The comparisons are strict, so place, bar and pause button must stand in this order from
        // left to right with a gap between them.
        Assert.True(place.xMax < bar.xMin && bar.xMax < pause.xMin, $"{place} {bar} {pause}");
    }
}
