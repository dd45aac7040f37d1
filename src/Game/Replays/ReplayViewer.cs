using Wingrush.Engine;
using Wingrush.Game.Race;
using Wingrush.Game.Scenes;

namespace Wingrush.Game.Replays;

/// <summary>
/// What a level scene gets of the replay room once it is built: in a live race, the best run's
/// ghost; in a watched replay, the watching screen and its cameras, under the playback's object
/// (so the playback leaves them alone), once the scene has finished loading.
/// </summary>
public sealed class ReplayViewer : IWorldSystem
{
    private ReplayCameras _cameras;

    public static void LevelBuilt(World world, LevelLayout level, int levelNumber)
    {
        if (levelNumber <= 0) return;
        if (!ReplaySession.IsWatching(world))
        {
            level.Ghost = GhostCar.Add(world, levelNumber, level.Player);
            return;
        }
        // The playback is made after the level's build: the screen waits for the scene to be up.
        void Loaded(Scene scene)
        {
            world.Scenes.SceneLoaded -= Loaded;
            var playback = ReplayPlayback.Current(world);
            if (playback == null) { Log.Error("Replay: the watched race has no playback; nothing to control it with"); return; }
            Attach(world, playback, level);
        }
        world.Scenes.SceneLoaded += Loaded;
    }

    /// <summary>The watching screen and cameras over <paramref name="playback"/> in the race <paramref name="level"/>.</summary>
    public static ReplayScreen Attach(World world, ReplayPlayback playback, LevelLayout level)
    {
        var cameras = playback.gameObject.AddComponent<ReplayCameras>();
        cameras.cam = level.Camera;
        cameras.path = level.Path;
        cameras.roadWidth = level.Content?.roadWidth ?? 10f;
        cameras.finishDistance = level.Finish.IsAlive() && level.Path != null ? level.Path.GetClosestDistanceAlongPath(level.Finish.transform.position) : level.Path?.Length ?? 0f;
        cameras.playback = playback;
        var screen = ReplayScreenBuilder.Build(playback, cameras, level.Content?.name, () => Back(world, playback));
        screen.transform.SetParent(playback.transform, false);
        world.Service<ReplayViewer>()._cameras = cameras;
        return screen;
    }

    /// <summary>
    /// Leaves the replay: opened from one of the race's end screens, the race is left at its end and
    /// that screen comes back as it was; opened any other way, the launcher's way back.
    /// </summary>
    public static void Back(World world, ReplayPlayback playback)
    {
        var watch = ReplayWatch.Of(world);
        var origin = watch.Take();
        var kept = watch.TakeInterface();
        if (origin != ReplayOrigin.Elsewhere && kept != null && playback.IsAlive() && playback.Ready)
        {
            playback.Paused = true;
            playback.Seek(playback.FrameCount - 1);
            // The playback shows this frame's end once more: the screen comes back after it.
            var viewer = world.Service<ReplayViewer>();
            viewer._returning = (playback, kept, origin);
            return;
        }
        ReplayLauncher.Back(world);
    }

    private (ReplayPlayback playback, RaceUiSnapshot kept, ReplayOrigin origin)? _returning;

    // After the playback has shown its frame: a camera of the screen's own goes where it stands,
    // and a way back to an end screen gives the race its interface again.
    public bool TicksIn(FramePhase phase) => phase == FramePhase.EndOfFrame;

    public void Tick(World world, FramePhase phase)
    {
        if (_returning is var (playback, kept, origin))
        {
            _returning = null;
            if (playback.IsAlive() && kept.ApplyTo(world))
            {
                GameObject.Destroy(playback.gameObject); // no more frames shown; its screen and cameras go with it
                _cameras = null;
                Log.Info($"Replay closed: back to the race's {origin} screen");
            }
            else ReplayLauncher.Back(world);
            return;
        }
        if (_cameras == null) return;
        if (!_cameras.IsAlive()) { _cameras = null; return; }
        if (_cameras.isActiveAndEnabled) _cameras.Place();
    }
}
