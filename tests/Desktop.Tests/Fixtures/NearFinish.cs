using Wingrush.Engine;
using Wingrush.Game.Race;

namespace Wingrush.Desktop.Tests.Fixtures;

/// <summary>
/// Runs beside the real game (fixture "race-finish") so a window run reaches the finish in a few
/// seconds: in the frame after the race starts it moves the player's car to
/// <see cref="LeadIn"/> metres before the finish line and the five opponents around it, on their
/// own lanes. From there the race plays as it always does.
/// </summary>
public sealed class NearFinish : IFrameHook
{
    public const float LeadIn = 110f;
    /// <summary>Where the opponents go, metres from the player: two ahead, three behind.</summary>
    private static readonly float[] Offsets = { 30f, 14f, -12f, -24f, -36f };
    /// <summary>
    /// A run the player leads (fixture "race-win"): the car at full speed <see cref="WinLeadIn"/> m
    /// from the line, the opponents behind it, closer than the drivers' catch-up gap.
    /// </summary>
    public const float WinLeadIn = 40f;
    private static readonly float[] BehindOffsets = { -12f, -16f, -20f, -24f, -28f };

    private readonly float[] _offsets;

    /// <param name="leading">The player leads the field to the line instead of running third.</param>
    public NearFinish(bool leading = false)
    {
        _leading = leading;
        _offsets = leading ? BehindOffsets : Offsets;
    }

    private readonly bool _leading;

    private readonly List<PathFollower> _players = new();
    private readonly List<AIPathFollower> _opponents = new();
    private bool _done;

    public void BeforeStep(World world, long frame) { }

    public void AfterStep(World world, long frame)
    {
        if (_done) return;
        _players.Clear();
        world.Scenes.FindAll(_players);
        var player = _players.FirstOrDefault(p => p.GetComponent<Player>() != null);
        var finish = world.Scenes.FindFirst<Finish>();
        if (player == null || finish == null || !player.isStart || player.trackPath?.path == null) return;
        _done = true;
        float line = player.trackPath.path.GetClosestDistanceAlongPath(finish.transform.position);
        float leadIn = _leading ? WinLeadIn : LeadIn;
        player.distanceTravelled = line - leadIn;
        if (_leading) player.speed = player.MaxSpeed;
        _opponents.Clear();
        world.Scenes.FindAll(_opponents);
        for (int i = 0; i < _opponents.Count && i < _offsets.Length; i++)
            _opponents[i].distanceTravelled = line - leadIn + _offsets[i];
        Log.Info($"Near finish: the field moved to {leadIn} m before the line at {line:0} m");
    }
}
