using System.Globalization;
using Wingrush.Engine;
using Wingrush.Game.Race;

namespace Wingrush.Desktop.Tests.Fixtures;

/// <summary>
/// Fixture option <c>--jump FRAME:FRACTION</c> of the "race" fixture: after step FRAME every car of
/// the race moves on by the same distance, so the player's car stands FRACTION of the way along the
/// track, and the race carries on from there. A window test sees the middle of a race in a few frames.
/// </summary>
public sealed class JumpAhead : IFrameHook
{
    private readonly long _frame;
    private readonly float _fraction;

    private JumpAhead(long frame, float fraction) { _frame = frame; _fraction = fraction; }

    public static List<string> TakeOption(IReadOnlyList<string> args, out JumpAhead jump, out string error)
    {
        jump = null;
        error = null;
        var rest = new List<string>();
        for (int i = 0; i < args.Count; i++)
        {
            if (args[i] != "--jump") { rest.Add(args[i]); continue; }
            var parts = i + 1 < args.Count ? args[++i].Split(':') : Array.Empty<string>();
            if (parts.Length != 2 || !long.TryParse(parts[0], out long frame) || frame < 0
                || !float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float fraction) || !(fraction is >= 0f and <= 1f))
            {
                error = "--jump needs FRAME:FRACTION, for example 30:0.5";
                return rest;
            }
            jump = new JumpAhead(frame, fraction);
        }
        return rest;
    }

    public void BeforeStep(World world, long frame) { }

    public void AfterStep(World world, long frame)
    {
        if (frame != _frame) return;
        var player = world.Scenes.FindFirst<PathFollower>();
        if (player?.trackPath?.path == null) return;
        float by = _fraction * player.trackPath.path.Length - player.distanceTravelled;
        player.distanceTravelled += by;
        var field = new List<AIPathFollower>();
        world.Scenes.FindAll(field);
        foreach (var car in field) car.distanceTravelled += by;
        Log.Info($"Jumped ahead {by:0} m: the player's car at {player.distanceTravelled:0} m");
    }
}
