using System.Numerics;
using Tarmelic;
using Wingrush.Engine;
using Wingrush.Game.Levels;
using Wingrush.Game.Platform;
using Wingrush.Game.Progress;
using Wingrush.Game.Race;
using Wingrush.Game.Scenes;

namespace Wingrush.Game.Tests.Levels;

/// <summary>
/// The whole game booted headless on fresh storage straight into a level scene, with no app-open
/// or interstitial fill unless asked, so nothing covers the race by chance.
/// </summary>
internal sealed class RaceUiKit : GameKit
{
    public RaceUiKit(int level = 1, int seed = 5, Action<TestAdNetworkOptions> ads = null, Action prefs = null, bool rewardedFill = true)
        : base(new GameOptions { Seed = seed, StartScene = (level + 1).ToString() },
            f => f == AdFormat.Rewarded ? rewardedFill : f != AdFormat.Interstitial, ads,
            () => { PlayerPrefs.SetInt(Constants.CurrentLevel, level); prefs?.Invoke(); })
    {
        Assert.True(RunUntil(() => World.Scenes.ActiveScene.buildIndex == level + 1 && GameCanvasControl.Instance.IsAlive(), 60),
            $"level {level} never came up\n{LogText}");
        Step(); // the scene's first run
    }

    public GameCanvasControl Canvas => GameCanvasControl.Instance;
    public GameplayPanelControl Gameplay => GameplayPanelControl.Instance;
    public GameOverPanelControl Results => GameOverPanelControl.Instance;
    public UiManager Hud => World.Scenes.FindFirst<UiManager>();
    public PathFollower Player => Hud?.playerPath;
    public int Cash => Wallet.Current.Balance;

    /// <summary>The first tap on the play area, away from every control.</summary>
    public void TapToStart() => Tap(new Vector2(540f, 900f));

    /// <summary>The object at a path below a root, e.g. "LevelCompletePanel/NextLevel".</summary>
    public static GameObject Find(Component root, string path)
    {
        var t = root.transform;
        foreach (var part in path.Split('/'))
        {
            t = t?.Find(part);
            if (t == null) break;
        }
        Assert.True(t != null, $"no '{path}' under '{root.name}'");
        return t.gameObject;
    }
}
