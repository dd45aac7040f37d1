/*
 * Holds the settings a toboggan ride is built from and turns a JSON file into a checked set of
 * them. Load reads the text with a size limit and passes it to Parse, which deserializes it and
 * runs Check before handing the result on. The field initializers serve twice: they are the values
 * of a fresh instance, and Check takes its replacements from such an instance. Damage to the whole
 * file gives up the whole file, while a bad value inside a readable one is replaced, clamped or
 * dropped by itself with a warning.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Wingrush.Engine;
using Wingrush.Game.Core;
using Wingrush.Game.Levels;

namespace Wingrush.Game.Toboggan;

/// <summary>
/// The toboggan scene's data (content/toboggan.json): the modules the chute is built from, the
/// chute's length, the rider's and the camera's settings. The values below are the built-in ones,
/// used when the file is missing or damaged.
/// </summary>
public sealed class TobogganContent
{
    public const string FileName = "toboggan.json";

    /// <summary>Modules per chute, the start module included.</summary>
    public int length = 15;
    /// <summary>
    /// Number of opponents; Check clamps it to 0..MaxRiders, so -3 becomes 0 and 12 becomes 8.
    /// </summary>
    public int aiNumber;
    /// <summary>Full width of the chute floor and walls, metres (the rider's tobogganWidth).</summary>
    public float chuteWidth = 4f;
    public RiderSettings rider = new();
    public SteeringSettings steering = new();
    public CameraSettings camera = new();
    public ModuleShape start = new() { name = "Start", length = 30f, slope = new() { 3f, 6f, 10f }, pointSpacing = 5f };
    public ModuleShape end = new() { name = "Finish", length = 40f, slope = new() { 2f, 0f }, pointSpacing = 10f };
    public List<ModuleShape> modules = DefaultModules();

    public sealed class RiderSettings
    {
        /// <summary>
        /// Metres per second along the path before the speed multiplicator: 16 at 60 frames a
        /// second is about 0.27 m a frame.
        /// </summary>
        public float speed = 16f;
        public float moveHardness = 12f;
        public float rotationHardness = 6f;
        public float offsetFromGround = 0.05f;
        /// <summary>
        /// Compared with the size of the rider's deviation, where 1 is half the chute's width: 0.9
        /// on a 4 m chute throws the rider beyond 1.8 m from the path. Kept out of the JSON because
        /// two nullable fields below take the file's value.
        /// </summary>
        [JsonIgnore] public float ejectionThreshold = 0.9f;
        /// <summary>
        /// Used by Movements.StartFly as a distance, applied once: 2 shifts the rider 2 m sideways
        /// and 2 m up.
        /// </summary>
        public float ejectionForce = 2f;
        public float flyingSpeed = 14f;
        /// <summary>
        /// Sinking per frame, not per second, in Movements.FlyStep: 0.09 at 60 frames a second is
        /// 5.4 m a second, and a different frame rate changes the fall.
        /// </summary>
        public float fallSpeed = 0.09f;
        public float obstacleSpeedMultiplicator = 0.5f;
        public float obstacleReductionTime = 1f;

        // The threshold as the file gives it: under its key, and under the spelling the first
        // files used. Folded into ejectionThreshold when the file is checked.
        [JsonInclude, JsonPropertyName("ejectionThreshold")] internal float? givenThreshold;
        /// <summary>
        /// Nullable, so that a key absent from the file stays null and can be told from a threshold
        /// given as 0.
        /// </summary>
        [JsonInclude, JsonPropertyName("ejectionThresold")] internal float? oldThreshold;
    }

    public sealed class SteeringSettings
    {
        public float dragControl = 0.1f;
        public float releaseHardness = 0.8f;
        public float catchUpSpeed = 10f;
        public float bendPush = 3.5f;
        public float wallPush = 1.5f;
    }

    public sealed class CameraSettings
    {
        /// <summary>
        /// Three numbers, x, y and z; Check replaces the whole array if the count is wrong or one
        /// of them is not finite.
        /// </summary>
        public float[] offset = { 0f, 3.4f, -7.5f };
        public float[] lookAt = { 0f, 0.6f, 7f };
        /// <summary>
        /// A rate per second: CameraFollow closes moveHardness * dt of the gap each frame, so 5 at
        /// 60 frames a second is about a twelfth. At 0 the camera would not follow.
        /// </summary>
        public float moveHardness = 5f;
        public float lookHardness = 8f;
        public float fieldOfView = 62f;
    }

    /// <summary>
    /// One module, in the direction of travel: its length along the centre line, the downhill
    /// slope in degrees at evenly spaced places from entry to exit, the turn from entry to exit
    /// in degrees (positive to the right), and how narrow the chute gets half-way (1 = not).
    /// </summary>
    public sealed class ModuleShape
    {
        public string name = "Module";
        public float length = 60f;
        /// <summary>
        /// Eased between neighbouring places by ChuteLine. The built-in Drop's four slopes over 60
        /// m apply at 0, 20, 40 and 60 m; a single entry holds for the whole module.
        /// </summary>
        public List<float> slope = new() { 10f };
        public float turn;
        /// <summary>
        /// A factor on the chute's width, reached at half length and back to 1 at both ends: 0.72
        /// on a 4 m chute leaves 2.88 m. Above 1 it widens instead.
        /// </summary>
        public float narrowTo = 1f;
        public float pointSpacing = 5f;
    }

    /// <summary>
    /// Builds a new list on each call, because Check removes entries in place and must not alter
    /// another instance's modules.
    /// </summary>
    private static List<ModuleShape> DefaultModules() => new()
    {
        new() { name = "Straight", length = 64f, slope = new() { 11f }, pointSpacing = 8f },
        new() { name = "Left bend", length = 66f, slope = new() { 9f }, turn = -34f, pointSpacing = 4f },
        new() { name = "Right bend", length = 66f, slope = new() { 9f }, turn = 34f, pointSpacing = 4f },
        new() { name = "Drop", length = 60f, slope = new() { 9f, 24f, 28f, 10f }, pointSpacing = 4f },
        new() { name = "Narrowing", length = 56f, slope = new() { 10f }, narrowTo = 0.72f, pointSpacing = 6f },
    };

    public static string DefaultPath => TrackContent.PathFor(FileName);

    // What a chute may hold: the shipped one is 15 modules of 5 kinds with about 15 path points
    // each. A file beyond these is no chute but days of building and gigabytes of path.
    /// <summary>The shipped file is under 3 KB.</summary>
    public const long MaxFileBytes = 1 << 20;
    public const int MaxLength = 100;
    public const int MaxModules = 32;
    public const int MaxSlopes = 32;
    /// <summary>
    /// Limits length / pointSpacing of one module. Together with MaxLength it keeps the modules of
    /// a chute to around 10,000 path points.
    /// </summary>
    public const int MaxModulePoints = 100;
    public const int MaxRiders = 8;

    /// <summary>Reads the file; a missing or damaged one is logged and the built-in values are used.</summary>
    public static TobogganContent Load(string path)
    {
        string text;
        // A missing file arrives as an IOException. Exceptions outside the three types caught here
        // pass on to the caller.
        try { text = TrackContent.ReadText(path, MaxFileBytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Log.Error($"Toboggan file '{path}' couldn't be read ({e.Message}); using the built-in chute");
            return new TobogganContent();
        }
        return Parse(text, path);
    }

    public static TobogganContent Parse(string text, string source)
    {
        TobogganContent c;
        // Text that holds no JSON throws JsonException and is caught here; the literal null
        // deserializes without an error and is handled by the null test further down.
        try { c = JsonSerializer.Deserialize(text, TobogganJson.Default.TobogganContent); }
        catch (JsonException e)
        {
            Log.Error($"Toboggan file '{source}' is damaged ({e.Message}); using the built-in chute");
            return new TobogganContent();
        }
        if (c == null)
        {
            Log.Error($"Toboggan file '{source}' is empty; using the built-in chute");
            return new TobogganContent();
        }
        c.Check(source);
        return c;
    }

    // Unusable parts fall back to the built-in ones, each with a line saying so.
    private void Check(string source)
    {
        // A fresh instance supplies the replacements. They are put in without being checked
        // themselves, so new defaults must be kept within the limits below.
        var builtIn = new TobogganContent();
        void Warn(string field, string problem) => Log.Warning($"Toboggan file '{source}' field '{field}': {problem}");
        T Section<T>(T value, T fallback, string field) where T : class
        {
            if (value != null) return value;
            Warn(field, "is null; using the built-in values");
            return fallback;
        }
        // Sections come first: a null one must be replaced before the lines below read its fields.
        rider = Section(rider, builtIn.rider, "rider");
        // Settles the two spellings into the one threshold the game reads. This has to precede the
        // range check on ejectionThreshold, or the file's value would go unchecked.
        rider.ejectionThreshold = RenamedKey.Read(rider.givenThreshold, rider.oldThreshold, rider.ejectionThreshold,
            "rider.ejectionThresold", "ejectionThreshold", Warn);
        steering = Section(steering, builtIn.steering, "steering");
        camera = Section(camera, builtIn.camera, "camera");
        // The pattern also matches a null array, so All only runs on one that has three elements.
        if (camera.offset is not { Length: 3 } || !camera.offset.All(float.IsFinite))
        {
            Warn("camera.offset", "not three numbers; using the built-in offset");
            camera.offset = builtIn.camera.offset;
        }
        if (camera.lookAt is not { Length: 3 } || !camera.lookAt.All(float.IsFinite))
        {
            Warn("camera.lookAt", "not three numbers; using the built-in point");
            camera.lookAt = builtIn.camera.lookAt;
        }
        void Range(ref float value, float min, float max, float fallback, string name)
        {
            // Both ends are allowed. NaN fails both comparisons and therefore takes the fallback.
            if (value >= min && value <= max) return;
            Log.Warning($"Toboggan file '{source}': {name} {value} is not between {min} and {max}; using {fallback}");
            value = fallback;
        }
        var br = builtIn.rider;
        Range(ref rider.speed, 0.5f, 200f, br.speed, "rider speed");
        Range(ref rider.moveHardness, 0f, 1000f, br.moveHardness, "rider moveHardness");
        Range(ref rider.rotationHardness, 0f, 1000f, br.rotationHardness, "rider rotationHardness");
        Range(ref rider.offsetFromGround, -1f, 5f, br.offsetFromGround, "rider offsetFromGround");
        Range(ref rider.ejectionThreshold, 0f, 10f, br.ejectionThreshold, "rider ejectionThreshold");
        Range(ref rider.ejectionForce, 0f, 50f, br.ejectionForce, "rider ejectionForce");
        Range(ref rider.flyingSpeed, 0f, 200f, br.flyingSpeed, "rider flyingSpeed");
        // A rider that never sinks would fly for ever.
        Range(ref rider.fallSpeed, 0.001f, 5f, br.fallSpeed, "rider fallSpeed");
        var bs = builtIn.steering;
        Range(ref steering.dragControl, 0f, 10f, bs.dragControl, "steering dragControl");
        Range(ref steering.releaseHardness, 0f, 100f, bs.releaseHardness, "steering releaseHardness");
        Range(ref steering.catchUpSpeed, 0f, 1000f, bs.catchUpSpeed, "steering catchUpSpeed");
        Range(ref steering.bendPush, 0f, 100f, bs.bendPush, "steering bendPush");
        Range(ref steering.wallPush, 0f, 100f, bs.wallPush, "steering wallPush");
        var bc = builtIn.camera;
        Range(ref camera.moveHardness, 0f, 1000f, bc.moveHardness, "camera moveHardness");
        Range(ref camera.lookHardness, 0f, 1000f, bc.lookHardness, "camera lookHardness");
        Range(ref camera.fieldOfView, 10f, 150f, bc.fieldOfView, "camera fieldOfView");
        if (!(chuteWidth > 0.5f && chuteWidth < 50f))
        {
            Log.Warning($"Toboggan file '{source}': chute width {chuteWidth} is out of range; using {builtIn.chuteWidth}");
            chuteWidth = builtIn.chuteWidth;
        }
        // Too short and too long are treated differently: 0 goes back to the built-in 15, while
        // 250 is cut to MaxLength, 100.
        if (length < 1)
        {
            Log.Warning($"Toboggan file '{source}': length {length} is less than one module; using {builtIn.length}");
            length = builtIn.length;
        }
        if (length > MaxLength)
        {
            Warn("length", $"{length} modules, more than the {MaxLength} a chute can have; using {MaxLength}");
            length = MaxLength;
        }
        if (aiNumber < 0 || aiNumber > MaxRiders)
        {
            int used = Math.Clamp(aiNumber, 0, MaxRiders);
            Warn("aiNumber", $"{aiNumber} is not within the 0..{MaxRiders} opponents a chute can have; using {used}");
            aiNumber = used;
        }
        if (Problem(start) is string s) { Log.Warning($"Toboggan file '{source}': the start module {s}; using the built-in one"); start = builtIn.start; }
        if (Problem(end) is string e) { Log.Warning($"Toboggan file '{source}': the end piece {e}; using the built-in one"); end = builtIn.end; }
        // A null list is treated as an empty one, which ends at the built-in modules below.
        modules ??= new();
        // Cut before the modules are examined, so an unusable one among the first 32 still uses up
        // a place and no later one moves up.
        if (modules.Count > MaxModules)
        {
            Warn("modules", $"{modules.Count} modules, more than the {MaxModules} kinds a chute can have; the first {MaxModules} are kept");
            modules.RemoveRange(MaxModules, modules.Count - MaxModules);
        }
        // Runs backwards so that a removal shifts only entries already examined; the index in the
        // warning is thus still the module's place in the file.
        for (int i = modules.Count - 1; i >= 0; i--)
        {
            if (Problem(modules[i]) is not string p) continue;
            Log.Warning($"Toboggan file '{source}': module {i} ('{modules[i]?.name}') {p}; it is left out");
            modules.RemoveAt(i);
        }
        if (modules.Count == 0)
        {
            Log.Warning($"Toboggan file '{source}' has no usable modules; using the built-in ones");
            modules = builtIn.modules;
        }
    }

    /// <summary>
    /// Returns the first reason a module can't be used, worded to follow its name in a warning, or
    /// null if it is usable. A usable module without a name is given one on the way out.
    /// </summary>
    private static string Problem(ModuleShape m)
    {
        if (m == null) return "is empty";
        // Written as a negated range so that NaN is refused too; the tests on slope, turn,
        // narrowing and spacing do the same.
        if (!(m.length >= 5f && m.length <= 1000f)) return $"has length {m.length}, not 5 to 1000 m";
        // ChuteLine.SlopeAt indexes into this list and would throw on an empty one.
        if (m.slope == null || m.slope.Count == 0) return "has no slope";
        if (m.slope.Count > MaxSlopes) return $"has {m.slope.Count} slopes, more than the {MaxSlopes} a module can have";
        foreach (float s in m.slope) if (!(s > -60f && s < 60f)) return $"has a slope of {s} degrees";
        if (!(m.turn >= -120f && m.turn <= 120f)) return $"turns {m.turn} degrees";
        if (!(m.narrowTo >= 0.4f && m.narrowTo <= 1.5f)) return $"narrows to {m.narrowTo}";
        if (!(m.pointSpacing >= 1f && m.pointSpacing <= m.length)) return $"has path points {m.pointSpacing} m apart";
        // The spacing can be valid alone and still too fine for the length: 600 m at the default 5
        // m gives 120 points and is refused, while 6 m gives exactly 100 and passes.
        if (m.length / m.pointSpacing > MaxModulePoints) return $"has path points {m.pointSpacing} m apart, more than the {MaxModulePoints} points a module can have";
        m.name ??= "Module";
        return null;
    }
}
