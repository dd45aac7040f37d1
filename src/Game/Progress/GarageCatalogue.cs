using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Wingrush.Engine;
using Wingrush.Game.Levels;
using Wingrush.Game.Models;

namespace Wingrush.Game.Progress;

/// <summary>
/// What the garage sells, as content/garage.json gives it: per car a name, a price, the stats a
/// new progress record gives it and the colour of its wings; per wheel set a name and a price;
/// the four upgrade price steps; the coins a race pays, which those prices are set against. Read
/// once, checked, and shared by the garage and the race.
/// </summary>
public sealed class GarageCatalogue
{
    public const string FileName = "garage.json";
    public const int UpgradeSteps = 4;
    /// <summary>Rewards for 1st, 2nd, and 3rd or any lower place.</summary>
    public const int RewardPlaces = 3;
    /// <summary>A race's reward, doubled by the video, stays far from overflowing a balance.</summary>
    public const int MaxRaceReward = 100_000;
    /// <summary>What a race pays when the file gives no rewards (a file from before they were in it).</summary>
    public static int[] BuiltInRaceRewards => new[] { 100, 60, 30 };

    public List<CarEntry> cars = new();
    public List<WheelEntry> wheels = new();
    public int[] upgradePrices = Array.Empty<int>();
    public int[] raceRewards;

    /// <summary>True when the file could not be used and the built-in catalogue stands in.</summary>
    [JsonIgnore] public bool IsBuiltIn { get; private set; }

    public sealed class CarEntry
    {
        public string name;
        public int price;
        /// <summary>Top speed, acceleration, handling, nitro.</summary>
        public float[] stats;
        public string wings;
    }

    public sealed class WheelEntry
    {
        public string name;
        public int price;
    }

    public int CarCount => cars.Count;
    public int WheelCount => wheels.Count;
    public int[] CarPrices => cars.Select(c => c.price).ToArray();
    public string[] CarNames => cars.Select(c => c.name).ToArray();
    public int[] WheelPrices => wheels.Select(w => w.price).ToArray();

    /// <summary>The coins a race pays for finishing at <paramref name="place"/> (1 for first; any place past the last reward pays the last).</summary>
    public int RaceReward(int place) => raceRewards[Math.Clamp(place, 1, RewardPlaces) - 1];

    /// <summary>
    /// The most any car of the catalogue reaches in stat <paramref name="stat"/> (0 top speed,
    /// 1 acceleration, 2 handling, 3 nitro): the best start with every upgrade level bought, added
    /// one level at a time as the purchases add them. A bar full at this shows a stat as its share
    /// of the best the garage can make; 0 for an index outside the four.
    /// </summary>
    public float BestStat(int stat)
    {
        if (stat < 0 || stat >= StatCount) return 0f;
        float best = 0f;
        foreach (var car in cars)
        {
            if (car?.stats == null || car.stats.Length <= stat) continue;
            float v = car.stats[stat];
            for (int level = 0; level < UpgradeSteps; level++) v = CustomizationUpgrade.Raise(stat, v);
            best = Math.Max(best, v);
        }
        return best;
    }

    /// <summary>Top speed, acceleration, handling, nitro.</summary>
    public const int StatCount = 4;

    /// <summary>The colour of car <paramref name="car"/>'s wings (white for an index outside the list).</summary>
    public Color WingColor(int car) =>
        car >= 0 && car < cars.Count && TryColor(cars[car].wings, out var c) ? c : Color.White;

    private static GarageCatalogue _shared;
    private static readonly object SharedLock = new();

    /// <summary>The game's catalogue, read from its file on first use.</summary>
    public static GarageCatalogue Shared
    {
        get
        {
            lock (SharedLock) return _shared ??= Load(PathFor());
        }
    }

    public static string PathFor() => TrackContent.PathFor(FileName);

    /// <summary>The shipped file is under 3 KB.</summary>
    public const long MaxFileBytes = 256 << 10;
    /// <summary>A name is shown on one line of a price tag.</summary>
    public const int MaxNameLength = 40;

    /// <summary>Reads and checks a catalogue file; anything wrong is logged and the built-in catalogue returned.</summary>
    public static GarageCatalogue Load(string path)
    {
        string text;
        try
        {
            // A regular file of a catalogue's size only: a FIFO would block the start for ever.
            text = TrackContent.ReadText(path, MaxFileBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Log.Error($"Garage catalogue '{path}' couldn't be read ({e.Message}); using the built-in catalogue");
            return BuiltIn();
        }
        return Parse(text, path);
    }

    /// <summary>Parses and checks a catalogue; <paramref name="source"/> names it in the log.</summary>
    public static GarageCatalogue Parse(string text, string source)
    {
        GarageCatalogue c;
        try
        {
            c = JsonSerializer.Deserialize(text, GarageJson.Default.GarageCatalogue);
        }
        catch (JsonException e)
        {
            Log.Error($"Garage catalogue '{source}' is damaged ({e.Message}); using the built-in catalogue");
            return BuiltIn();
        }
        if (c != null && c.raceRewards == null)
        {
            c.raceRewards = BuiltInRaceRewards;
            Log.Warning($"Garage catalogue '{source}' gives no 'raceRewards'; races pay the built-in {string.Join(", ", c.raceRewards)}");
        }
        string problem = c == null ? "the file is empty" : c.Validate();
        if (problem != null)
        {
            Log.Error($"Garage catalogue '{source}' is not usable: {problem}; using the built-in catalogue");
            return BuiltIn();
        }
        for (int i = 0; i < c.cars.Count; i++) c.cars[i].name = Shortened(c.cars[i].name, $"cars[{i}].name", source);
        for (int i = 0; i < c.wheels.Count; i++) c.wheels[i].name = Shortened(c.wheels[i].name, $"wheels[{i}].name", source);
        return c;
    }

    private static string Shortened(string name, string field, string source)
    {
        if (name.Length <= MaxNameLength) return name;
        Log.Warning($"Garage catalogue '{source}' field '{field}': a name of {name.Length} characters, more than the {MaxNameLength} a price tag shows; cut to {MaxNameLength}");
        // Never between the two halves of a character outside the basic plane.
        return name[..(char.IsHighSurrogate(name[MaxNameLength - 1]) ? MaxNameLength - 1 : MaxNameLength)];
    }

    /// <summary>The first fault, naming its entry; null when the catalogue is usable.</summary>
    public string Validate()
    {
        var record = new DATA();
        cars ??= new();
        wheels ??= new();
        if (cars.Count != record.Cars.Length) return $"it lists {cars.Count} cars, the progress record has {record.Cars.Length}";
        if (cars.Count > CarModels.Count) return $"it lists {cars.Count} cars, there are {CarModels.Count} car models";
        if (wheels.Count != record.Wheels.Length) return $"it lists {wheels.Count} wheel sets, the progress record has {record.Wheels.Length}";
        if (wheels.Count > RimModels.Count) return $"it lists {wheels.Count} wheel sets, there are {RimModels.Count} rim designs";
        for (int i = 0; i < cars.Count; i++)
        {
            var car = cars[i];
            if (car == null) return $"car {i} is empty";
            string who = $"car {i} ('{car.name}')";
            if (string.IsNullOrWhiteSpace(car.name)) return $"car {i} has no name";
            if (car.price < 0) return $"{who} has a negative price {car.price}";
            bool ownedAtStart = record.Cars[i] == 1;
            if (ownedAtStart && car.price != 0) return $"{who} is owned in a new record but costs {car.price}";
            if (!ownedAtStart && car.price == 0) return $"{who} is for sale but costs nothing";
            if (!TryColor(car.wings, out _)) return $"{who} has wings '{car.wings}', not a #RRGGBB colour";
            if (car.stats == null || car.stats.Length != 4) return $"{who} needs four stats (top speed, acceleration, handling, nitro)";
            float[] expected = { record.TopSpeeds[i], record.Accelerations[i], record.Handling[i], record.Nitro[i] };
            for (int s = 0; s < 4; s++)
                if (car.stats[s] != expected[s])
                    return $"{who} has {StatNames[s]} {F(car.stats[s])}, a new progress record gives it {F(expected[s])}";
        }
        for (int i = 0; i < wheels.Count; i++)
        {
            var w = wheels[i];
            if (w == null) return $"wheel set {i} is empty";
            string who = $"wheel set {i} ('{w.name}')";
            if (string.IsNullOrWhiteSpace(w.name)) return $"wheel set {i} has no name";
            if (w.price < 0) return $"{who} has a negative price {w.price}";
            bool ownedAtStart = record.Wheels[i] == 1;
            if (ownedAtStart && w.price != 0) return $"{who} is owned in a new record but costs {w.price}";
            if (!ownedAtStart && w.price == 0) return $"{who} is for sale but costs nothing";
        }
        if (upgradePrices == null || upgradePrices.Length != UpgradeSteps)
            return $"it needs {UpgradeSteps} upgrade prices, it has {upgradePrices?.Length ?? 0}";
        for (int s = 0; s < UpgradeSteps; s++)
            if (upgradePrices[s] <= 0) return $"upgrade price {s + 1} is {upgradePrices[s]}, not a positive price";
        if (raceRewards == null || raceRewards.Length != RewardPlaces)
            return $"it needs {RewardPlaces} race rewards (1st, 2nd, 3rd and lower), it has {raceRewards?.Length ?? 0}";
        for (int p = 0; p < RewardPlaces; p++)
        {
            if (raceRewards[p] <= 0 || raceRewards[p] > MaxRaceReward)
                return $"race reward {p + 1} is {raceRewards[p]}, not between 1 and {MaxRaceReward}";
            if (p > 0 && raceRewards[p] > raceRewards[p - 1])
                return $"race reward {p + 1} is {raceRewards[p]}, more than the {raceRewards[p - 1]} of the place above";
        }
        return null;
    }

    private static readonly string[] StatNames = { "top speed", "acceleration", "handling", "nitro" };

    private static string F(float v) => v.ToString(CultureInfo.InvariantCulture);

    private static bool TryColor(string hex, out Color c)
    {
        c = Color.White;
        if (string.IsNullOrWhiteSpace(hex)) return false;
        var s = hex.Trim();
        if (s.Length != 7 || s[0] != '#' || !uint.TryParse(s.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint rgb))
            return false;
        c = Color.Hex(rgb);
        return true;
    }

    /// <summary>
    /// Stands in when the file can't be used: the models' names, rising prices and white wings,
    /// so the garage still sells everything.
    /// </summary>
    public static GarageCatalogue BuiltIn()
    {
        var record = new DATA();
        var c = new GarageCatalogue { IsBuiltIn = true, upgradePrices = new[] { 40, 80, 140, 220 }, raceRewards = BuiltInRaceRewards };
        for (int i = 0; i < record.Cars.Length; i++)
            c.cars.Add(new CarEntry
            {
                name = CarModels.Designs[Math.Min(i, CarModels.Count - 1)].Name,
                price = record.Cars[i] == 1 ? 0 : 150 * i * (i + 1) / 2,
                stats = new[] { record.TopSpeeds[i], record.Accelerations[i], record.Handling[i], (float)record.Nitro[i] },
                wings = "#FFFFFF",
            });
        for (int i = 0; i < record.Wheels.Length; i++)
            c.wheels.Add(new WheelEntry { name = RimModels.Designs[Math.Min(i, RimModels.Count - 1)].Name, price = record.Wheels[i] == 1 ? 0 : 80 * i });
        return c;
    }
}
