/*
 * Gives the progress loader files it must refuse, through a real DataHandler in a headless host's
 * data folder, then checks what is left on disk, in memory and in the log. AssertRejected replays
 * a first load on one handler for the cut-short and random-byte tests, while each stream from
 * HostileFiles meets a new handler. The remaining tests cover a load with a record already in
 * memory, the name used when an older damaged file exists, and what may reach the .bak file. The
 * file under test has to be written before the load, which moves a refused file to a .damaged
 * name.
 */
using Wingrush.Engine;
using Wingrush.Game.Progress;
using static Wingrush.Game.Tests.Progress.NrbfBytes;
using static Wingrush.Game.Tests.Progress.ProgressKit;

namespace Wingrush.Game.Tests.Progress;

public class DamagedProgressFileTests
{
    /// <summary>
    /// Holds only while no older damaged file is there; otherwise the handler takes a numbered name
    /// such as .damaged.1.
    /// </summary>
    private static string Damaged(HeadlessHost host) => FilePath(host) + ".damaged";

    /// <summary>Loads <paramref name="content"/> and checks the damaged-file outcome: defaults, one plain log line, the bytes kept aside.</summary>
    private static void AssertRejected(HeadlessHost host, DataHandler handler, byte[] content, string what)
    {
        File.WriteAllBytes(FilePath(host), content);
        // The copy kept by the previous call would push this one to a numbered name, and the byte
        // check at the end would then read the old copy.
        File.Delete(Damaged(host));
        host.World.Logs.Lines.Clear();
        // With a record in memory a failed load keeps that record and logs other words, so the
        // defaults are reached only from null.
        handler.inGameData = null; // as at the first load

        handler.loadData();

        AssertSameRecord(new DATA(), handler.inGameData);
        var line = Assert.Single(host.World.Logs.Lines);
        Assert.Equal(LogLevel.Info, line.Level);
        Assert.Contains("couldn't be read", line.Text);
        Assert.Contains(FileName + ".damaged", line.Text);
        Assert.False(File.Exists(FilePath(host)), what);
        // Assert.Equal takes no message for arrays, so the bytes are compared here and a failure
        // can still name its case.
        Assert.True(content.AsSpan().SequenceEqual(File.ReadAllBytes(Damaged(host))), what);
    }

    [Fact]
    public void A_valid_file_cut_short_at_every_length_gives_the_defaults_and_is_kept_aside()
    {
        using var host = new HeadlessHost();
        var handler = MakeHandler(host);
        byte[] valid = Bytes(Unusual(seed: 2));

        // Runs from the empty file to one that lacks just its last byte, the end record. A reader
        // that stopped once all members were filled, without asking for that record, would accept
        // the longest cut.
        for (int length = 0; length < valid.Length; length++)
            AssertRejected(host, handler, valid[..length], $"cut at {length} of {valid.Length}");
    }

    /// <summary>
    /// Pairs a title with the bytes of one file. Most entries take the members of a default record
    /// and change one, so the oddity in the title is the reason for the refusal. Ids matter when
    /// adding entries: the record is object 1, its library 2, the Cars array 3 and the Handling
    /// array 6.
    /// </summary>
    public static TheoryData<string, byte[]> HostileFiles()
    {
        var d = new TheoryData<string, byte[]>();
        var data = new DATA();
        List<Member> M() => DataMembers(data);

        d.Add("another class with the same members", Stream(M(), className: "Settings"));
        d.Add("the class of the game's namespace, not the file's", Stream(M(), className: "Wingrush.Game.Progress.DATA"));
        d.Add("a bare array as the root", new NrbfBytes().Header().IntArray(1, [1, 2, 3]).End().ToArray());
        d.Add("a text as the root", new NrbfBytes().Header().Byte(6).Int(1).Text("DATA").End().ToArray());
        // Twelve ints follow a promise of 2,147,483,647. Reserving space by the declared length
        // would ask for about 8 GB before the shortage showed.
        d.Add("array length far beyond the data", Stream(With(M(), "Cars", m => m with { Referenced = b => b.IntArray(3, data.Cars, declaredLength: int.MaxValue) })));
        // Only one more than the 12 stored, so the thirteenth int would be taken from the bytes
        // after the array and the stream would fall out of step instead of ending.
        d.Add("array length a little beyond the data", Stream(With(M(), "Cars", m => m with { Referenced = b => b.IntArray(3, data.Cars, declaredLength: 13) })));
        d.Add("negative array length", Stream(With(M(), "Cars", m => m with { Referenced = b => b.IntArray(3, [], declaredLength: -1) })));
        d.Add("huge member count", new NrbfBytes().Header().LibraryRecord().Byte(5).Int(1).Text("DATA").Int(int.MaxValue).Text("A").End().ToArray());
        // The length is stored seven bits to a byte: four times 0xFF gives 28 one bits, and 0x07
        // adds 7 << 28, which makes 2,147,483,647.
        d.Add("huge string length", new NrbfBytes().Header().Byte(12).Int(2).Byte(0xFF).Byte(0xFF).Byte(0xFF).Byte(0xFF).Byte(0x07).End().ToArray());
        d.Add("member refers back to the record itself", Stream(With(M(), "Cars", m => m with
        {
            Kind = ClassType, TypeInfo = b => b.Text("DATA").Int(2), Inline = b => b.Ref(1), Referenced = null,
        })));
        // The type info still promises an int array, so the mismatch shows only when the reference
        // is followed to object 1.
        d.Add("array refers to the record itself", Stream(With(M(), "Cars", m => m with { Inline = b => b.Ref(1), Referenced = null })));
        d.Add("object array that holds itself", Stream(With(M(), "Cars", m => m with
        {
            Kind = ObjectArray, TypeInfo = null, Referenced = b => b.Byte(16).Int(3).Int(1).Ref(3),
        })));
        // Each object's single member holds the next object. A reader that recursed per level
        // could overflow the stack, which .NET can't catch, so the whole test run would end
        // instead of one case failing.
        d.Add("objects nested twenty thousand deep", Stream(With(M(), "Cars", m => m with
        {
            Kind = ObjectType, TypeInfo = null, Referenced = null,
            Inline = b =>
            {
                const int depth = 20_000;
                // Ids from 100 up stay clear of those the record and its arrays use.
                for (int i = 0; i < depth; i++) b.Byte(5).Int(100 + i).Text("N").Int(1).Text("x").Byte(ObjectType).Int(2);
                b.Null();
            },
        })));
        d.Add("arrays of objects nested twenty thousand deep", Stream(With(M(), "Cars", m => m with
        {
            Kind = ObjectArray, TypeInfo = null,
            Referenced = b =>
            {
                const int depth = 20_000;
                // The outermost array must be object 3, because the Cars member still refers to
                // that id; the inner ones are 101, 102 and so on.
                for (int i = 0; i < depth; i++) b.Byte(16).Int(i == 0 ? 3 : 100 + i).Int(1);
                b.Null();
            },
        })));
        d.Add("reference to a record that isn't there", Stream(With(M(), "Cars", m => m with { Inline = b => b.Ref(99), Referenced = null })));
        // Cars and TopSpeeds both point to object 3, so a reader that let the later record win
        // would give Cars the top speeds.
        d.Add("two records under one id", Stream(With(M(), "TopSpeeds", m => m with { Inline = b => b.Ref(3), Referenced = b => b.IntArray(3, data.TopSpeeds) })));
        // Member and array agree with each other here; only the type of the field in DATA shows
        // that they are wrong.
        d.Add("ints stored as floats", Stream(With(M(), "Cars", _ => FloatArrayMember("Cars", 3, [1f, 0f]))));
        d.Add("floats stored as ints", Stream(With(M(), "Handling", _ => IntArrayMember("Handling", 6, [1, 2]))));
        d.Add("type info says ints, the record holds floats", Stream(With(M(), "Cars", m => m with { Referenced = b => b.FloatArray(3, [1f]) })));
        d.Add("selected car stored as a float", Stream(With(M(), "SelectedCarIndex", m => m with { TypeInfo = b => b.Byte(NrbfBytes.Single), Inline = b => b.Float(1f) })));
        d.Add("selected car stored as an array", Stream(With(M(), "SelectedCarIndex", _ => IntArrayMember("SelectedCarIndex", 40, [0]))));
        d.Add("an array stored as one int", Stream(With(M(), "Wheels", _ => IntMember("Wheels", 1))));
        d.Add("an array stored as a text", Stream(With(M(), "Wheels", m => m with { Kind = StringType, TypeInfo = null, Inline = b => b.Byte(6).Int(12).Text("1,0,0"), Referenced = null })));
        // A missing array is refused, whereas one that is merely too short, even empty, is filled
        // up at load.
        d.Add("an array that is null", Stream(With(M(), "Cars", m => m with { Inline = b => b.Null(), Referenced = null })));
        d.Add("a member missing", Stream(M().Where(m => m.Name != "Wheels").ToList()));
        d.Add("a member twice", Stream([.. M(), IntMember("SelectedCarIndex", 3)]));
        d.Add("an unknown format version", Stream(M(), header: b => b.Header(major: 2)));
        d.Add("no header", Stream(M(), header: _ => { }));
        d.Add("a stream of another format", "{\"Cars\":[1,0,0]}"u8.ToArray());
        // Begins with a complete valid record, so only the size or the bytes after its end give a
        // reason to refuse it.
        var huge = Bytes(data).Concat(new byte[DataHandler.MaxFileBytes]).ToArray();
        d.Add("larger than any progress file", huge);
        return d;
    }

    [Theory]
    [MemberData(nameof(HostileFiles))]
    public void A_hostile_or_foreign_file_gives_the_defaults_one_log_line_and_is_kept_aside(string what, byte[] content)
    {
        using var host = new HeadlessHost();
        File.WriteAllBytes(FilePath(host), content);

        // The file is already in place, so the load tested is the handler's own first one, not a
        // repeated call to loadData.
        var handler = MakeHandler(host);

        AssertSameRecord(new DATA(), handler.inGameData);
        var line = Assert.Single(host.World.Logs.Lines);
        Assert.Contains("couldn't be read", line.Text);
        Assert.Contains("starting from the default progress", line.Text);
        Assert.False(File.Exists(FilePath(host)), what);
        Assert.Equal(content, File.ReadAllBytes(Damaged(host)));
    }

    [Fact]
    public void Random_bytes_from_a_fixed_seed_give_the_defaults_every_time()
    {
        using var host = new HeadlessHost();
        var handler = MakeHandler(host);
        // A fixed seed makes the payload number in a failure message stand for the same bytes on
        // the next run.
        var rng = new Random(20240601);
        byte[] header = new NrbfBytes().Header().ToArray();
        for (int i = 0; i < 400; i++)
        {
            // Lengths run from 0 to 799, so an empty file or a bare header can come up too.
            var noise = new byte[rng.Next(0, 800)];
            rng.NextBytes(noise);
            // Half start with a valid header so the decoder gets past the first record.
            byte[] content = i % 2 == 0 ? noise : [.. header, .. noise];
            AssertRejected(host, handler, content, $"payload {i}");
        }
    }

    [Fact]
    public void A_later_load_of_a_damaged_file_keeps_the_record_in_memory()
    {
        using var host = new HeadlessHost();
        var handler = MakeHandler(host);
        var live = handler.inGameData;
        live.Cars[8] = 1;
        File.WriteAllBytes(FilePath(host), [0, 1, 0, 0]);

        handler.loadData();

        // Asks for the same object, not equal values, so references taken before the load still
        // see the live progress.
        Assert.Same(live, handler.inGameData);
        Assert.Equal(1, handler.inGameData.Cars[8]);
        Assert.Contains("keeping the progress in memory", Assert.Single(host.World.Logs.Lines).Text);
        Assert.True(File.Exists(Damaged(host)));
    }

    [Fact]
    public void After_a_damaged_load_the_next_save_writes_a_good_file_and_the_damaged_one_stays()
    {
        using var folder = new DataFolder();
        File.WriteAllText(folder.File(FileName + ".damaged"), "an older damaged file");
        File.WriteAllBytes(folder.File(FileName), [0, 1, 2, 3]);
        using (var host = new HeadlessHost(folder.Path))
        {
            var handler = MakeHandler(host);
            Assert.Contains(".damaged.1", Assert.Single(host.World.Logs.Lines).Text);
            // The default here is 0, so the 1 read back after the block must come from a save made
            // after the damaged load.
            handler.inGameData.Cars[2] = 1;
            host.World.NotifyFocus(false);
        }

        Assert.Equal(1, ReadFile(folder.File(FileName)).Cars[2]);
        Assert.Equal("an older damaged file", File.ReadAllText(folder.File(FileName + ".damaged")));
        Assert.Equal(new byte[] { 0, 1, 2, 3 }, File.ReadAllBytes(folder.File(FileName + ".damaged.1")));
    }

    [Fact]
    public void A_record_mended_at_load_never_becomes_the_last_good_copy()
    {
        using var folder = new DataFolder();
        var good = Sound();
        good.Cars[3] = 1;
        byte[] goodBytes = Bytes(good);
        var odd = Sound();
        odd.TopSpeeds[0] = 999; // no car reaches that
        File.WriteAllBytes(folder.File(FileName), Bytes(odd));
        File.WriteAllBytes(folder.File(FileName + ".bak"), goodBytes);

        using (var host = new HeadlessHost(folder.Path))
        {
            var handler = MakeHandler(host);
            Assert.NotEqual(999, handler.inGameData.TopSpeeds[0]);
            // The first save finds the odd file on disk, the second finds the mended record the
            // first one wrote. Neither may replace the .bak, which is compared after the host has
            // closed and so after its save on quitting as well.
            handler.save();
            handler.save();
        }

        Assert.Equal(goodBytes, File.ReadAllBytes(folder.File(FileName + ".bak")));
    }
}
