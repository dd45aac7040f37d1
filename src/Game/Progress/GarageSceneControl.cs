using Wingrush.Engine;
using Wingrush.Game.Audio;
using Wingrush.Game.Levels;

namespace Wingrush.Game.Progress;

/// <summary>The garage scene's own controls: its music, and the race button.</summary>
public sealed class GarageSceneControl : Component
{
    protected override void Start() => AudioManager.instance?.PlayMenuBGM();

    /// <summary>Starts the current level with the car, wheels and upgrades chosen here.</summary>
    public void Race()
    {
        AudioManager.instance?.Play(SoundNames.Garage_Screen_Appear);
        LevelLoader.Instance.LoadLevel();
    }
}
