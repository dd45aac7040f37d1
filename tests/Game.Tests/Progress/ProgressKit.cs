using Wingrush.Engine;
using Wingrush.Game.Progress;

namespace Wingrush.Game.Tests.Progress;

/// <summary>Helpers shared by the progress tests: handlers on a data folder, record comparison, file bytes.</summary>
internal static class ProgressKit
{
    public const string FileName = "progress.dat";

    public static string FilePath(HeadlessHost host) => Path.Combine(host.World.DataFolder, FileName);

    /// <summary>A handler made the way a scene makes one: its file name set before it is created.</summary>
    public static DataHandler MakeHandler(HeadlessHost host, string fileName = FileName)
    {
        DataHandler handler = null;
        // As the game starts: the settings store checks what it loads (a store made before keeps its load).
        SettingsChecks.Install(host.World);
        host.World.Scenes.Build(_ =>
        {
            handler = new GameObject("DataHandler").AddComponent<DataHandler>();
            handler.fileName = fileName;
        });
        return handler;
    }

    public static byte[] Bytes(DATA record)
    {
        var ms = new MemoryStream();
        NrbfWriter.WriteObject(ms, record, "DATA");
        return ms.ToArray();
    }

    public static DATA ReadFile(string path) => NrbfReader.ReadObject<DATA>(File.ReadAllBytes(path), "DATA");

    /// <summary>Every field equal, floats compared by their bits.</summary>
    public static void AssertSameRecord(DATA expected, DATA actual)
    {
        Assert.NotNull(actual);
        foreach (var f in typeof(DATA).GetFields())
        {
            object e = f.GetValue(expected), a = f.GetValue(actual);
            if (e is float[] ef)
                Assert.True(ef.Select(BitConverter.SingleToInt32Bits).SequenceEqual(((float[])a).Select(BitConverter.SingleToInt32Bits)),
                    $"{f.Name}: expected [{string.Join(", ", ef)}], got [{string.Join(", ", (float[])a)}]");
            else
                Assert.True(Equals(e, a) || (e is int[] ei && ei.SequenceEqual((int[])a)),
                    $"{f.Name}: expected {Show(e)}, got {Show(a)}");
        }
    }

    private static string Show(object v) => v is int[] a ? $"[{string.Join(", ", a)}]" : $"{v}";

    /// <summary>
    /// A record the game could have written, unlike the defaults in every field: cars and wheel sets
    /// owned at random, the selected ones among them, the owned cars' stats upgraded to random levels.
    /// </summary>
    public static DATA Sound(int seed = 1)
    {
        var rng = new Random(seed);
        var d = new DATA();
        for (int i = 1; i < d.Cars.Length; i++) d.Cars[i] = rng.Next(2);
        for (int i = 1; i < d.Wheels.Length; i++) d.Wheels[i] = rng.Next(2);
        d.Cars[7] = d.Wheels[6] = 1;
        d.SelectedCarIndex = 7;
        d.SelectedWheelsIndex = 6;
        for (int car = 0; car < d.Cars.Length; car++)
        {
            if (d.Cars[car] == 0) continue; // only an owned car is upgraded
            d.TopSpeedUpgraded[car] = rng.Next(5);
            d.AccelerationUpgraded[car] = rng.Next(5);
            d.HandlingUpgraded[car] = rng.Next(5);
            d.NitroUpgraded[car] = rng.Next(5);
            d.TopSpeeds[car] += 4 * d.TopSpeedUpgraded[car];
            d.Accelerations[car] += d.AccelerationUpgraded[car];
            for (int k = 0; k < d.HandlingUpgraded[car]; k++) d.Handling[car] += 0.04f;
            d.Nitro[car] += 2 * d.NitroUpgraded[car];
        }
        return d;
    }

    /// <summary>A record unlike the defaults in every field, with awkward float bit patterns; not one the game could write.</summary>
    public static DATA Unusual(int seed = 1)
    {
        var rng = new Random(seed);
        int[] Ints(int n) => Enumerable.Range(0, n).Select(_ => rng.Next(int.MinValue, int.MaxValue)).ToArray();
        return new DATA
        {
            SelectedCarIndex = 7,
            SelectedWheelsIndex = -3,
            Cars = Ints(12), TopSpeeds = Ints(12), Accelerations = Ints(12), Nitro = Ints(12),
            TopSpeedUpgraded = Ints(12), AccelerationUpgraded = Ints(12), HandlingUpgraded = Ints(12), NitroUpgraded = Ints(12),
            Wheels = Ints(10),
            Handling =
            [
                0.02f + 0.04f * 3, -0f, float.Epsilon, BitConverter.Int32BitsToSingle(0x007F_FFFF), float.MaxValue,
                float.NegativeInfinity, float.PositiveInfinity, BitConverter.Int32BitsToSingle(0x7FC0_0001),
                BitConverter.Int32BitsToSingle(unchecked((int)0xFFBA_DCAF)), 1f / 3f, -123.456f, 0.1f,
            ],
        };
    }
}

/// <summary>A data folder that outlives one host, for runs that restart on the same files.</summary>
internal sealed class DataFolder : IDisposable
{
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "wingrush-progress-" + Guid.NewGuid().ToString("N"));

    public DataFolder() => Directory.CreateDirectory(Path);

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
