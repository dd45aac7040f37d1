using System.Numerics;
using Wingrush.Engine;
using Wingrush.Game.Audio;
using Wingrush.Game.Levels;
using Wingrush.Game.Race;
using Wingrush.Game.Scenes;

namespace Wingrush.Game.Tests.Race;

/// <summary>
/// A whole level scene from the level builder on a plain track: a flat straight road along +z at
/// height 0, the finish line at z = 500 with six parking slots beyond it (odd places right of the
/// centre line), the ground 10 below, and whatever hazards the test puts in the track's content.
/// The level's results panel is used when the level has one, else a bare one stands in.
/// </summary>
internal sealed class RulesFixture : IDisposable
{
    public const float FinishLine = 500f;
    public const float GroundHeight = -10f;

    public HeadlessHost Host { get; }
    public LevelLayout Level { get; private set; }
    public GameOverPanelControl Panel { get; private set; }
    public GameCanvasControl Canvas { get; private set; }

    public PathFollower Player => Level.Player;
    public AIPathFollower[] Opponents => Level.Opponents;
    public Finish Finish => Level.Finish;
    public RaceManager Ranking => Level.Rules.Ranking;
    public VertexPath Track => Level.Manager.path.path;
    public FrameEvents Events => FrameEvents.Of(Host.World);

    private RulesFixture(float step) { Host = new HeadlessHost(fixedStep: step); }

    /// <summary>The straight track; <paramref name="hazards"/> fills its hazard section.</summary>
    public static TrackContent Straight(Action<TrackContent.HazardSettings> hazards = null)
    {
        var t = new TrackContent { name = "Straight", grid = TrackContent.StandardGrid() };
        var piece = new TrackContent.TrackPiece { name = "Straight" };
        for (int z = 0; z <= 400; z += 100) piece.waypoints.Add(new float[] { 0, 0, z });
        t.pieces.Add(piece);
        foreach (int z in new[] { 500, 600, 700 }) t.finishLine.Add(new float[] { 0, 0, z });
        // The winner parks furthest on, each later place behind the one before.
        for (int s = 0; s < 6; s++) t.finishPositions.Add(new[] { s % 2 == 0 ? 1.5f : -1.5f, 0f, 575f - 9f * s });
        t.ground.height = GroundHeight;
        t.scenery.trees = t.scenery.rocks = t.scenery.buildings = 0;
        hazards?.Invoke(t.hazards);
        return t;
    }

    public static RulesFixture Create(TrackContent content = null, float step = 1f / 60f)
    {
        var f = new RulesFixture(step);
        content ??= Straight();
        f.Host.World.Scenes.Build(_ =>
        {
            GameAudio.CreateManager();
            f.Level = LevelBuilder.Build(content);
        });
        f.Canvas = f.Host.World.Scenes.FindFirst<GameCanvasControl>();
        if (f.Canvas == null)
        {
            f.Host.World.Scenes.Build(_ =>
            {
                var panel = new GameObject("GameOverPanel").AddComponent<GameOverPanelControl>();
                var canvas = new GameObject("GameCanvas").AddComponent<GameCanvasControl>();
                canvas.gameOverPanelControl = panel;
            });
            f.Canvas = f.Host.World.Scenes.FindFirst<GameCanvasControl>();
        }
        f.Panel = f.Canvas.gameOverPanelControl;
        f.Host.Step();
        return f;
    }

    /// <summary>Starts every car without the opponents' drivers, whose catch-up rules would move them about.</summary>
    public void StartWithoutDrivers()
    {
        foreach (var o in Opponents)
        {
            o.GetComponent<AI>().enabled = false;
            o.isStart = true;
        }
        Player.isStart = true;
    }

    /// <summary>Puts the car just before the line and steps until it has crossed; returns the frames taken.</summary>
    public int Cross(Component car, float speed = 30f)
    {
        SetDistance(car, FinishLine - 4f, speed);
        for (int i = 0; i < 60; i++)
        {
            Host.Step();
            if (IsFinished(car)) return i + 1;
        }
        throw new Xunit.Sdk.XunitException($"'{car.gameObject.name}' never crossed the line");
    }

    public static void SetDistance(Component car, float distance, float speed)
    {
        if (car is PathFollower p) { p.distanceTravelled = distance; p.speed = speed; p.MaxSpeed = speed; }
        else if (car is AIPathFollower a) { a.distanceTravelled = distance; a.speed = speed; a.MaxSpeed = speed; }
    }

    public static bool IsFinished(Component car) => car is PathFollower p ? p.isfinish : ((AIPathFollower)car).isfinish;

    public float SlotDistance(int place) => Track.GetClosestDistanceAlongPath(Finish.finishLineFinishPositions[place - 1].position);

    public void Dispose() => Host.Dispose();
}
