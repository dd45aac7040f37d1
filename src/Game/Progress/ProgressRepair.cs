using System.Globalization;
using Wingrush.Engine;

namespace Wingrush.Game.Progress;

/// <summary>
/// Checks a progress record read from a file against what the game itself can write, and mends
/// each value it could never have written to the nearest sound one: arrays at least as long as
/// the garage's lists (a short one gains the missing defaults), upgrade levels 0..4 and only on
/// owned cars, every car's stats its defaults plus what its levels add, ownership 0 or 1 with
/// car 0 and wheel set 0 owned, a selected car and wheel set that are owned, no array that
/// another member's values were read into. Longer arrays keep their length.
/// </summary>
public static class ProgressRepair
{
    public const int CarCount = 12;
    public const int WheelCount = 10;
    public const int MaxUpgradeLevel = 4;

    // What one upgrade level adds to each stat.
    public const int TopSpeedStep = 4, AccelerationStep = 1, NitroStep = 2;
    public const float HandlingStep = 0.04f;

    /// <summary>More lines than this for one member are summed up in one.</summary>
    private const int LinesPerMember = 8;

    private static readonly DATA Defaults = new();

    private static readonly IntRange Ownership = new(0, 1);
    private static readonly IntRange UpgradeLevels = new(0, MaxUpgradeLevel);
    private static readonly IntRange TopSpeeds = StatRange(Defaults.TopSpeeds, TopSpeedStep);
    private static readonly IntRange Accelerations = StatRange(Defaults.Accelerations, AccelerationStep);
    private static readonly IntRange Nitro = StatRange(Defaults.Nitro, NitroStep);
    private static readonly (float Min, float Max) Handling = HandlingRange();

    private readonly record struct IntRange(int Min, int Max)
    {
        public bool Holds(int v) => v >= Min && v <= Max;
        public int Nearest(int v) => Math.Clamp(v, Min, Max);
    }

    private static IntRange StatRange(int[] defaults, int step) => new(defaults.Min(), defaults.Max() + step * MaxUpgradeLevel);

    // Four upgrades are four float sums; a little slack on either end covers their rounding.
    private const float HandlingSlack = 1e-4f;

    private static (float, float) HandlingRange()
    {
        float max = Defaults.Handling.Max();
        for (int i = 0; i < MaxUpgradeLevel; i++) max += HandlingStep;
        return (Defaults.Handling.Min(), max);
    }

    private static bool HandlingHolds(float h) => h >= Handling.Min - HandlingSlack && h <= Handling.Max + HandlingSlack;

    /// <summary>
    /// Mends <paramref name="data"/> in place and returns one line per mended value (empty when
    /// the record is sound). <paramref name="shared"/> names members the file gave another member's array.
    /// </summary>
    public static List<string> Repair(DATA data, IReadOnlyList<NrbfSharedArray> shared = null)
    {
        ArgumentNullException.ThrowIfNull(data);
        var lines = new List<string>();
        // Which of two members sharing one stored array it belonged to is unknown: each keeps the
        // values only if they fit it (the first holder included).
        var judged = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (member, sameAs) in shared ?? [])
        {
            SharedArray(data, sameAs, member, judged, lines);
            SharedArray(data, member, sameAs, judged, lines);
        }

        // Every reader indexes the arrays by car and wheel index: a short one is made whole first.
        foreach (var f in typeof(DATA).GetFields())
            if (f.GetValue(data) is Array a && f.GetValue(Defaults) is Array full && a.Length < full.Length)
            {
                var whole = (Array)full.Clone();
                Array.Copy(a, whole, a.Length);
                f.SetValue(data, whole);
                string count = f.Name == nameof(DATA.Wheels) ? $"{WheelCount} wheel sets" : $"{CarCount} cars";
                lines.Add($"'{f.Name}' held {a.Length} values, the garage has {count}; the {full.Length - a.Length} missing are set to their defaults");
            }

        Ownership0(data.Cars, nameof(DATA.Cars), "car 0", lines);
        Ownership0(data.Wheels, nameof(DATA.Wheels), "wheel set 0", lines);
        Clamp(data.TopSpeedUpgraded, UpgradeLevels, nameof(DATA.TopSpeedUpgraded), lines);
        Clamp(data.AccelerationUpgraded, UpgradeLevels, nameof(DATA.AccelerationUpgraded), lines);
        Clamp(data.HandlingUpgraded, UpgradeLevels, nameof(DATA.HandlingUpgraded), lines);
        Clamp(data.NitroUpgraded, UpgradeLevels, nameof(DATA.NitroUpgraded), lines);

        // Only an owned car can be upgraded; a car's stats are its defaults plus what its levels add.
        for (int car = 0; car < CarCount; car++)
        {
            if (data.Cars[car] == 1) continue;
            NotOwned(data.TopSpeedUpgraded, car, nameof(DATA.TopSpeedUpgraded), lines);
            NotOwned(data.AccelerationUpgraded, car, nameof(DATA.AccelerationUpgraded), lines);
            NotOwned(data.HandlingUpgraded, car, nameof(DATA.HandlingUpgraded), lines);
            NotOwned(data.NitroUpgraded, car, nameof(DATA.NitroUpgraded), lines);
        }
        // Entries past the garage's cars are no car's: only held to a car's range.
        int bad = Match(data.TopSpeeds, data.TopSpeedUpgraded, Defaults.TopSpeeds, TopSpeedStep, nameof(DATA.TopSpeeds), lines);
        Clamp(data.TopSpeeds, TopSpeeds, nameof(DATA.TopSpeeds), lines, from: CarCount, bad);
        bad = Match(data.Accelerations, data.AccelerationUpgraded, Defaults.Accelerations, AccelerationStep, nameof(DATA.Accelerations), lines);
        Clamp(data.Accelerations, Accelerations, nameof(DATA.Accelerations), lines, from: CarCount, bad);
        bad = MatchHandling(data.Handling, data.HandlingUpgraded, lines);
        ClampHandling(data.Handling, lines, from: CarCount, bad);
        bad = Match(data.Nitro, data.NitroUpgraded, Defaults.Nitro, NitroStep, nameof(DATA.Nitro), lines);
        Clamp(data.Nitro, Nitro, nameof(DATA.Nitro), lines, from: CarCount, bad);

        data.SelectedCarIndex = Selection(data.SelectedCarIndex, data.Cars, CarCount, nameof(DATA.SelectedCarIndex), "car", lines);
        data.SelectedWheelsIndex = Selection(data.SelectedWheelsIndex, data.Wheels, WheelCount, nameof(DATA.SelectedWheelsIndex), "wheel set", lines);
        return lines;
    }

    /// <summary>True when every value of the record is one the game can write.</summary>
    public static bool IsSound(DATA data) => Repair(data.Copy()).Count == 0;

    private static bool FitsMember(DATA d, string member) => member switch
    {
        nameof(DATA.Cars) => d.Cars.All(Ownership.Holds),
        nameof(DATA.Wheels) => d.Wheels.All(Ownership.Holds),
        nameof(DATA.TopSpeeds) => d.TopSpeeds.All(TopSpeeds.Holds),
        nameof(DATA.Accelerations) => d.Accelerations.All(Accelerations.Holds),
        nameof(DATA.Nitro) => d.Nitro.All(Nitro.Holds),
        nameof(DATA.Handling) => d.Handling.All(HandlingHolds),
        nameof(DATA.TopSpeedUpgraded) => d.TopSpeedUpgraded.All(UpgradeLevels.Holds),
        nameof(DATA.AccelerationUpgraded) => d.AccelerationUpgraded.All(UpgradeLevels.Holds),
        nameof(DATA.HandlingUpgraded) => d.HandlingUpgraded.All(UpgradeLevels.Holds),
        nameof(DATA.NitroUpgraded) => d.NitroUpgraded.All(UpgradeLevels.Holds),
        _ => true,
    };

    private static void SharedArray(DATA data, string member, string other, HashSet<string> judged, List<string> lines)
    {
        if (!judged.Add(member)) return;
        if (FitsMember(data, member))
        {
            lines.Add($"'{member}' was stored as the same array as '{other}'; its values fit it and are kept");
            return;
        }
        ResetToDefaults(data, member);
        lines.Add($"'{member}' was stored as the same array as '{other}', whose values don't fit it; it is set to its defaults");
    }

    private static void ResetToDefaults(DATA d, string member)
    {
        var field = typeof(DATA).GetField(member);
        if (field?.GetValue(Defaults) is Array a) field.SetValue(d, a.Clone());
    }

    private static void Ownership0(int[] owned, string member, string first, List<string> lines)
    {
        Clamp(owned, Ownership, member, lines);
        if (owned[0] != 1)
        {
            lines.Add($"'{member}[0]' was 0; {first} is always owned, set to 1");
            owned[0] = 1;
        }
    }

    private static void NotOwned(int[] levels, int car, string member, List<string> lines)
    {
        if (levels[car] == 0) return;
        lines.Add($"'{member}[{car}]' was {levels[car]}, but car {car} is not owned; set to 0");
        levels[car] = 0;
    }

    /// <summary>The stat a car has at an upgrade level, summed as the garage sums it.</summary>
    public static int StatAt(int baseValue, int step, int level) => baseValue + step * level;

    /// <summary>Handling at an upgrade level: float sums, as the garage makes them, so float error matches.</summary>
    public static float HandlingAt(int car, int level)
    {
        float h = Defaults.Handling[car];
        for (int k = 0; k < level; k++) h += HandlingStep;
        return h;
    }

    // Returns how many values were mended; the member's summary line is left to the clamp of its tail.
    private static int Match(int[] stats, int[] levels, int[] defaults, int step, string member, List<string> lines)
    {
        int bad = 0;
        for (int car = 0; car < CarCount; car++)
        {
            int v = stats[car], expected = StatAt(defaults[car], step, levels[car]);
            if (v == expected) continue;
            stats[car] = expected;
            if (++bad <= LinesPerMember) lines.Add($"'{member}[{car}]' was {v}, but upgrade level {levels[car]} gives {expected}; set to {expected}");
        }
        return bad;
    }

    private static int MatchHandling(float[] stats, int[] levels, List<string> lines)
    {
        int bad = 0;
        for (int car = 0; car < CarCount; car++)
        {
            float v = stats[car], expected = HandlingAt(car, levels[car]);
            // Within the slack is the same sum rounded another way (a file of another build).
            if (MathF.Abs(v - expected) <= HandlingSlack) continue;
            stats[car] = expected;
            if (++bad <= LinesPerMember)
                lines.Add($"'{nameof(DATA.Handling)}[{car}]' was {v.ToString("R", CultureInfo.InvariantCulture)}, but upgrade level {levels[car]} gives {expected.ToString("R", CultureInfo.InvariantCulture)}; set to {expected.ToString("R", CultureInfo.InvariantCulture)}");
        }
        return bad;
    }

    private static void Clamp(int[] values, IntRange range, string member, List<string> lines, int from = 0, int bad = 0)
    {
        for (int i = from; i < values.Length; i++)
        {
            int v = values[i];
            if (range.Holds(v)) continue;
            values[i] = range.Nearest(v);
            if (++bad <= LinesPerMember) lines.Add($"'{member}[{i}]' was {v}, outside {range.Min}..{range.Max}; set to {values[i]}");
        }
        if (bad > LinesPerMember) lines.Add($"'{member}': {bad - LinesPerMember} more values mended (outside {range.Min}..{range.Max}, or not what their upgrade levels give)");
    }

    private static void ClampHandling(float[] values, List<string> lines, int from = 0, int bad = 0)
    {
        for (int i = from; i < values.Length; i++)
        {
            float v = values[i];
            if (HandlingHolds(v)) continue;
            // Not a number has no nearest end: the car's own default (or the lowest) stands in.
            float mended = float.IsNaN(v)
                ? (i < Defaults.Handling.Length ? Defaults.Handling[i] : Defaults.Handling.Min())
                : Math.Clamp(v, Handling.Min, Handling.Max);
            values[i] = mended;
            if (++bad <= LinesPerMember)
                lines.Add($"'{nameof(DATA.Handling)}[{i}]' was {v.ToString("R", CultureInfo.InvariantCulture)}, outside the handling a car can have; set to {mended.ToString("R", CultureInfo.InvariantCulture)}");
        }
        if (bad > LinesPerMember) lines.Add($"'{nameof(DATA.Handling)}': {bad - LinesPerMember} more values mended (outside the range, or not what their upgrade levels give)");
    }

    private static int Selection(int selected, int[] owned, int count, string member, string what, List<string> lines)
    {
        if (selected >= 0 && selected < count && selected < owned.Length && owned[selected] == 1) return selected;
        string why = selected < 0 || selected >= count ? $"no {what} has that index" : $"that {what} is not owned";
        lines.Add($"'{member}' was {selected}, but {why}; set to 0");
        return 0;
    }
}
