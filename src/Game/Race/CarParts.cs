using Wingrush.Engine;

namespace Wingrush.Game.Race;

/// <summary>Small pieces both kinds of car (the player's and the opponents') use alike.</summary>
internal static class CarParts
{
    /// <summary>One clear line naming every required scene part that is missing; nothing when all are there.</summary>
    public static void ReportMissing(Component car, params (string name, object part)[] parts)
    {
        var missing = new List<string>();
        foreach (var (name, part) in parts)
            if (part == null) missing.Add(name);
        if (missing.Count > 0)
            Log.Error($"{car.GetType().Name} on '{car.gameObject.name}' is missing {string.Join(", ", missing)}");
    }

    /// <summary>
    /// How many physics steps a bump's push lasts: one per step while a timer is below the duration,
    /// the first at once. Counted rather than summed in floats, where 10 x 0.02 falls short of 0.2
    /// and would add an eleventh push.
    /// </summary>
    public static int PushSteps(float duration, float step) =>
        duration > 0f ? (int)MathF.Ceiling(duration / step - 1e-4f) : 0;

    public static void SetEmitting(TrailEffect trail, bool on)
    {
        if (trail != null) trail.emitting = on;
    }
}
