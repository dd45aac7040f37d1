/*
 * Sets BinaryFormatter against the game's own reader and writer. On the formatter's side DataTwin
 * takes the place of DATA, and DataBinder translates the names both ways, so the stream speaks of
 * DATA while the formatter handles the twin. One test has the formatter read a file the game
 * saved, one compares the bytes of both writers and loads the formatter's, and the last loads
 * arrays of unusual lengths.
 */
#pragma warning disable SYSLIB0011, SYSLIB0050 // the platform's binary formatter, used here only to check our bytes against it
using System.Runtime.Serialization;
using System.Runtime.Serialization.Formatters.Binary;
using Wingrush.Engine;
using Wingrush.Game.Progress;
using static Wingrush.Game.Tests.Progress.ProgressKit;

namespace Wingrush.Game.Tests.Progress;

/// <summary>Our progress file against the platform's own binary formatter: each must read what the other writes.</summary>
public class FormatterCrossCheckTests
{
    /// <summary>A stand-in with the record's fields, in the record's order, for the formatter to fill or write.</summary>
    [Serializable]
    public sealed class DataTwin
    {
        /// <summary>
        /// The stream holds each field's name and type in declared order, so names, types and order
        /// must all match DATA or the byte comparison fails.
        /// </summary>
        public int SelectedCarIndex;
        public int SelectedWheelsIndex;
        public int[] Cars;
        public int[] TopSpeeds;
        public int[] Accelerations;
        public float[] Handling;
        public int[] Nitro;
        public int[] TopSpeedUpgraded;
        public int[] AccelerationUpgraded;
        public int[] HandlingUpgraded;
        public int[] NitroUpgraded;
        public int[] Wheels;

        /// <summary>
        /// Copies the fields by name through reflection. A public field of DATA without a namesake
        /// in the twin ends in a null reference here, so a field added there must be added above
        /// too. The arrays are shared with the given record, not cloned.
        /// </summary>
        public static DataTwin From(DATA d)
        {
            var t = new DataTwin();
            foreach (var f in typeof(DATA).GetFields()) typeof(DataTwin).GetField(f.Name)!.SetValue(t, f.GetValue(d));
            return t;
        }

        /// <summary>
        /// Follows the twin's fields, so one that only DATA had would silently keep its default
        /// here; From is where that shows.
        /// </summary>
        public DATA ToData()
        {
            var d = new DATA();
            foreach (var f in typeof(DataTwin).GetFields()) typeof(DATA).GetField(f.Name)!.SetValue(d, f.GetValue(this));
            return d;
        }
    }

    /// <summary>Maps the stream's class "DATA" to the twin, and the twin to "DATA" in the game's library.</summary>
    private sealed class DataBinder : SerializationBinder
    {
        public string SeenType, SeenAssembly;

        /// <summary>
        /// Throws for other class names, so a stray class in the game's file fails the test. The
        /// int and float arrays are primitive records and need no binding.
        /// </summary>
        public override Type BindToType(string assemblyName, string typeName)
        {
            SeenType = typeName;
            SeenAssembly = assemblyName;
            return typeName == "DATA" ? typeof(DataTwin) : throw new SerializationException($"unexpected class {typeName}");
        }

        /// <summary>
        /// Gives the class name without a namespace and the assembly of DATA, the names the game's
        /// own file carries.
        /// </summary>
        public override void BindToName(Type serializedType, out string assemblyName, out string typeName)
        {
            assemblyName = typeof(DATA).Assembly.FullName;
            typeName = serializedType == typeof(DataTwin) ? "DATA" : serializedType.FullName;
        }
    }

    [Fact]
    public void The_formatter_reads_our_progress_file_into_the_same_values()
    {
        using var host = new HeadlessHost();
        var handler = MakeHandler(host);
        handler.inGameData = Unusual(seed: 11);
        // The pause makes the handler save, which puts the record on disk for the formatter.
        host.World.NotifyPause(true);

        var binder = new DataBinder();
        object read;
        using (var file = File.OpenRead(FilePath(host)))
            read = new BinaryFormatter { Binder = binder }.Deserialize(file);

        Assert.Equal("DATA", binder.SeenType);
        Assert.Equal(typeof(DATA).Assembly.FullName, binder.SeenAssembly);
        var twin = Assert.IsType<DataTwin>(read);
        AssertSameRecord(Unusual(seed: 11), twin.ToData());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(12)]
    [InlineData(31)]
    public void The_formatter_writes_exactly_our_bytes_and_our_reader_loads_its_file(int seed)
    {
        // Seed 0 stands for the fresh default record. The others come from Sound, as the load at
        // the end must return them unchanged and log nothing.
        var record = seed == 0 ? new DATA() : Sound(seed);
        var ms = new MemoryStream();
        new BinaryFormatter { Binder = new DataBinder() }.Serialize(ms, DataTwin.From(record));
        byte[] theirs = ms.ToArray();

        Assert.Equal(BitConverter.ToString(theirs), BitConverter.ToString(Bytes(record)));

        using var host = new HeadlessHost();
        File.WriteAllBytes(FilePath(host), theirs);
        AssertSameRecord(record, MakeHandler(host).inGameData);
        Assert.Empty(host.World.Logs.Lines);
    }

    [Fact]
    public void Odd_array_lengths_written_by_the_formatter_load_longer_ones_kept_and_short_ones_made_whole()
    {
        var twin = DataTwin.From(new DATA());
        // Fifteen entries where a new record has twelve, with a 1 in the last, so cutting the
        // surplus off would show.
        twin.Cars = [1, 1, 1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 1];
        // One entry of ten. The default also starts with 1 and goes on with zeros, so the array
        // made whole equals the default.
        twin.Wheels = [1];
        twin.Handling = [];
        var ms = new MemoryStream();
        new BinaryFormatter { Binder = new DataBinder() }.Serialize(ms, twin);

        using var host = new HeadlessHost();
        File.WriteAllBytes(FilePath(host), ms.ToArray());
        var loaded = MakeHandler(host).inGameData;

        Assert.Equal(twin.Cars, loaded.Cars);
        Assert.Equal(new DATA().Wheels, loaded.Wheels);
        Assert.Equal(new DATA().Handling, loaded.Handling);
    }
}
