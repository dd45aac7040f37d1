using System.Numerics;
using Wingrush.Engine;
using Wingrush.Game.Race;
using Wingrush.Game.Ui;

namespace Wingrush.Game.Replays;

/// <summary>
/// "Watch replay" on the race's three end screens: the leaderboard (over its Continue, shown with
/// it), the level-complete card (beside Menu) and the failed card (under its choices). Each plays
/// the race just run again; back from it comes to the same screen.
/// </summary>
public static class WatchReplayButtons
{
    public const string Label = "Watch replay";

    public static void Add(RaceUi ui)
    {
        // The leaderboard: a child of Continue, so it shows when Continue does, and the board's keys reach it.
        var cont = ui.ContinueLeaderboardButton;
        ui.WatchReplayBoardButton = PanelKit.TextButton(cont.transform, "WatchReplay", Label,
            () => ReplayWatch.WatchLast(ReplayOrigin.Leaderboard), new Vector2(0f, 135f), 460f);
        UIRect.Of(ui.WatchReplayBoardButton.gameObject).sizeDelta = new Vector2(460f, 100f);

        // The level-complete card: Menu moves left to share its row.
        var results = ui.Results;
        var menu = UIRect.Of(ui.MenuButton.gameObject);
        menu.anchoredPosition = new Vector2(-215f, menu.anchoredPosition.Y);
        menu.sizeDelta = new Vector2(400f, menu.sizeDelta.Y);
        ui.WatchReplayCompleteButton = PanelKit.TextButton(results.LevelCompletePanel.transform, "WatchReplay", Label,
            () => ReplayWatch.WatchLast(ReplayOrigin.LevelComplete), new Vector2(215f, menu.anchoredPosition.Y), 400f);

        // The failed card grows at the bottom for a row of its own; its choices stay where they were.
        var fail = UIRect.Of(results.LevelFailPanel);
        fail.sizeDelta += new Vector2(0f, 180f);
        fail.anchoredPosition -= new Vector2(0f, 90f);
        foreach (var child in results.LevelFailPanel.transform.Children)
        {
            var r = UIRect.Of(child.gameObject);
            if (child.gameObject.name is "Shadow" or "Face") continue;
            if (r.anchorMin == r.anchorMax && r.anchorMin == new Vector2(0.5f, 0.5f)) r.anchoredPosition += new Vector2(0f, 90f);
        }
        ui.WatchReplayFailButton = PanelKit.TextButton(results.LevelFailPanel.transform, "WatchReplay", Label,
            () => ReplayWatch.WatchLast(ReplayOrigin.Failed), new Vector2(0f, -fail.sizeDelta.Y / 2f + 100f));
    }
}
