/*
 * Checks the progress file from both ends: what the handler loads from files of many layouts, and
 * the exact bytes it writes. Most tests put a file into a host's data folder, make a handler,
 * which loads it, and compare the record field by field; an empty log then shows that nothing had
 * to be mended. The file has to be in place before the handler is made. Files come from the game's
 * own writer or from NrbfBytes, and written files are read back by the game, by the platform
 * decoder and by hand.
 */
using System.Formats.Nrbf;
using System.Reflection;
using System.Text;
using Wingrush.Engine;
using Wingrush.Game.Progress;
using static Wingrush.Game.Tests.Progress.ProgressKit;

namespace Wingrush.Game.Tests.Progress;

public class ProgressFileTests
{
    /// <summary>
    /// The order in which members stand in the file: the two selected indexes, then the ten arrays.
    /// The layout tests skip the first two entries to reach the arrays, so a new plain field would
    /// move that boundary.
    /// </summary>
    private static readonly string[] MemberOrder =
    [
        "SelectedCarIndex", "SelectedWheelsIndex", "Cars", "TopSpeeds", "Accelerations", "Handling", "Nitro",
        "TopSpeedUpgraded", "AccelerationUpgraded", "HandlingUpgraded", "NitroUpgraded", "Wheels",
    ];

    [Fact]
    public void A_fresh_install_loads_the_defaults_silently_and_writes_nothing_until_a_trigger()
    {
        using var host = new HeadlessHost();
        var handler = MakeHandler(host);

        // The path is set although no file exists, and a missing file is not reported as a
        // problem.
        AssertSameRecord(new DATA(), handler.inGameData);
        Assert.Equal(Path.Combine(host.World.DataFolder, FileName), handler.path);
        Assert.False(File.Exists(handler.path));
        Assert.Empty(host.World.Logs.Lines);
    }

    [Fact]
    public void A_saved_record_loads_back_the_same_in_the_next_run_handling_bit_for_bit()
    {
        using var folder = new DataFolder();
        // Built apart from the handler's record but from the same seed, so the two are equal
        // without sharing arrays, and a change the handler made to its own could not hide here.
        var written = Sound(seed: 42);
        using (var host = new HeadlessHost(folder.Path))
        {
            var handler = MakeHandler(host);
            handler.inGameData = Sound(seed: 42);
            // The pause notice is the save trigger here; the test makes no call to save.
            host.World.NotifyPause(true);
        }
        using (var host = new HeadlessHost(folder.Path))
        {
            var handler = MakeHandler(host);
            AssertSameRecord(written, handler.inGameData);
            Assert.Empty(host.World.Logs.Lines);
        }
    }

    [Fact]
    public void The_default_record_round_trips_through_the_file()
    {
        using var folder = new DataFolder();
        // Disposing the first host before the second starts makes the load come from the file, not
        // from memory. The folder is removed only when the test ends.
        using (var host = new HeadlessHost(folder.Path)) MakeHandler(host).save();
        using (var host = new HeadlessHost(folder.Path)) AssertSameRecord(new DATA(), MakeHandler(host).inGameData);
    }

    [Fact]
    public void Arrays_longer_than_the_garage_lists_load_with_their_stored_lengths()
    {
        using var host = new HeadlessHost();
        // Entries past the garage's cars and wheel sets are no car's: any value in a stat's range goes.
        var odd = Sound(seed: 4);
        // Each array grows by a different amount, so a loader that took one common length for all
        // of them would fail.
        odd.Cars = [.. odd.Cars, 1, 0, 1];
        odd.TopSpeeds = [.. odd.TopSpeeds, 40, 60];
        odd.Accelerations = [.. odd.Accelerations, 12];
        odd.Handling = [.. odd.Handling, 0.02f, 0.18f, 0.1f];
        odd.TopSpeedUpgraded = [.. odd.TopSpeedUpgraded, 4, 0, 0, 1];
        odd.HandlingUpgraded = [.. odd.HandlingUpgraded, 2];
        odd.Wheels = [.. odd.Wheels, 1, 1, 0, 0, 0, 1];
        File.WriteAllBytes(FilePath(host), Bytes(odd));

        var handler = MakeHandler(host);

        AssertSameRecord(odd, handler.inGameData);
        // Ten wheel sets plus the six added entries.
        Assert.Equal(16, handler.inGameData.Wheels.Length);
        Assert.Empty(host.World.Logs.Lines);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(9)]
    [InlineData(11)]
    public void Arrays_shorter_than_the_garage_lists_are_made_whole_with_the_defaults_one_line_each(int length)
    {
        // Each array is cut at the same index, so a car's ownership, levels and stats are either
        // all stored or all defaults. They still agree after the gap is filled, which leaves the
        // missing entries as the only thing to log.
        using var host = new HeadlessHost();
        var sound = Sound(seed: 6);
        sound.SelectedCarIndex = sound.SelectedWheelsIndex = 0;
        var stored = new DATA();
        var expected = new DATA();
        int shortArrays = 0;
        foreach (var f in typeof(DATA).GetFields())
        {
            if (f.GetValue(sound) is not Array full) continue;
            // With length 11 the car arrays lose their last entry, but the ten wheel sets are
            // stored whole. Nine lines are then expected instead of ten.
            var part = Array.CreateInstance(full.GetType().GetElementType()!, Math.Min(length, full.Length));
            Array.Copy(full, part, part.Length);
            f.SetValue(stored, part);
            // The stored entries, then the defaults of a new record.
            var whole = (Array)((Array)f.GetValue(new DATA())!).Clone();
            Array.Copy(part, whole, part.Length);
            f.SetValue(expected, length < full.Length ? whole : part);
            if (length < full.Length) shortArrays++;
        }
        File.WriteAllBytes(FilePath(host), Bytes(stored));

        var handler = MakeHandler(host);

        AssertSameRecord(expected, handler.inGameData);
        Assert.Equal(shortArrays, host.World.Logs.Lines.Count);
        Assert.All(host.World.Logs.Lines, l => Assert.Matches($"'\\w+' held {length} values, the garage has 1[02] (cars|wheel sets); the \\d+ missing are set to their defaults", l.Text));
        // Saved whole: the next start has nothing to mend.
        handler.save();
        AssertSameRecord(expected, ReadFile(FilePath(host)));
    }

    [Fact]
    public void Array_records_in_any_order_under_any_ids_load_by_their_references()
    {
        using var host = new HeadlessHost();
        // Ten steps of -7 from 80 end at 17, which keeps the ids unique and clear of 1 and 2.
        var record = Sound(seed: 3);
        // Ids 80, 73, 66... and the array records written last-member-first.
        var members = NrbfBytes.DataMembers(record, firstId: 80, idStep: -7);
        File.WriteAllBytes(FilePath(host), NrbfBytes.Stream(members, referencedOrder: ms => ms.Reverse()));

        AssertSameRecord(record, MakeHandler(host).inGameData);
        Assert.Empty(host.World.Logs.Lines);
    }

    [Fact]
    public void Members_in_another_order_load_by_name()
    {
        using var host = new HeadlessHost();
        var record = Sound(seed: 4);
        var members = NrbfBytes.DataMembers(record);
        // Reversed in place after the ids were handed out, so names, kinds, type info, inline
        // values and array records all turn round together, and Wheels still refers to id 12.
        members.Reverse();
        File.WriteAllBytes(FilePath(host), NrbfBytes.Stream(members));

        AssertSameRecord(record, MakeHandler(host).inGameData);
    }

    [Fact]
    public void Two_members_naming_one_array_record_still_get_arrays_of_their_own()
    {
        using var host = new HeadlessHost();
        var members = NrbfBytes.DataMembers(new DATA());
        // Wheels refers to the Cars array (id 3) instead of its own.
        members = NrbfBytes.With(members, "Wheels", m => m with { Inline = b => b.Ref(3), Referenced = null });
        File.WriteAllBytes(FilePath(host), NrbfBytes.Stream(members));

        var d = MakeHandler(host).inGameData;
        // The default Cars array has 12 entries, so Wheels comes back with 12 rather than its
        // usual ten. The write below would show up in Cars if both fields held one array.
        Assert.Equal(new DATA().Cars, d.Wheels);
        d.Wheels[5] = 1;
        Assert.Equal(0, d.Cars[5]);
    }

    [Fact]
    public void The_written_file_read_by_the_platform_decoder_holds_every_member_by_name_order_type_and_value()
    {
        using var host = new HeadlessHost();
        var handler = MakeHandler(host);
        // Extreme integers and odd float patterns show that the writer stores values as they are.
        // The record is not loaded back through a handler, which would mend it.
        var expected = Unusual(seed: 9);
        handler.inGameData = Unusual(seed: 9);
        handler.save();

        using var file = File.OpenRead(FilePath(host));
        // The platform decoder shares no code with the game's reader, so an error the game's
        // writer and reader had in common would still show.
        var root = NrbfDecoder.Decode(file, out var records);

        var record = Assert.IsAssignableFrom<ClassRecord>(root);
        Assert.Equal(SerializationRecordType.ClassWithMembersAndTypes, record.RecordType);
        Assert.Equal("DATA", record.TypeName.FullName);
        Assert.Equal(typeof(DATA).Assembly.GetName().Name, record.TypeName.AssemblyName!.Name);
        Assert.Equal(MemberOrder, record.MemberNames);
        Assert.Equal(12, records.Count); // the record, its library and its ten arrays

        Assert.Equal(expected.SelectedCarIndex, record.GetInt32("SelectedCarIndex"));
        Assert.Equal(expected.SelectedWheelsIndex, record.GetInt32("SelectedWheelsIndex"));
        foreach (var name in MemberOrder.Skip(2))
        {
            // Follows the member's reference to the array record itself, so a reference to a wrong
            // or missing id fails here or in the value check.
            var member = record.GetSerializationRecord(name);
            Assert.Equal(SerializationRecordType.ArraySinglePrimitive, member!.RecordType);
            object value = typeof(DATA).GetField(name)!.GetValue(expected);
            if (name == "Handling")
            {
                Assert.True(member is SZArrayRecord<float>, name);
                var floats = ((SZArrayRecord<float>)member).GetArray();
                // Compared as bits because ordinary float equality takes -0 and 0 for the same,
                // and tells nothing about which NaN pattern was stored.
                Assert.Equal(((float[])value).Select(BitConverter.SingleToInt32Bits), floats.Select(BitConverter.SingleToInt32Bits));
            }
            else
            {
                Assert.True(member is SZArrayRecord<int>, name);
                Assert.Equal((int[])value, ((SZArrayRecord<int>)member).GetArray());
            }
        }
    }

    [Fact]
    public void The_file_is_laid_out_record_by_record_as_the_format_prescribes()
    {
        using var host = new HeadlessHost();
        var handler = MakeHandler(host);
        handler.inGameData = Unusual(seed: 5);
        handler.save();
        var expected = Unusual(seed: 5);

        // BinaryReader is little-endian and reads length-prefixed strings, as the format does, so
        // each read below consumes exactly one field. The order of the reads is itself the check.
        using var r = new BinaryReader(new MemoryStream(File.ReadAllBytes(FilePath(host))), Encoding.UTF8);

        // 1. header: root 1, header -1, version 1.0
        Assert.Equal(0, r.ReadByte());
        Assert.Equal(new[] { 1, -1, 1, 0 }, new[] { r.ReadInt32(), r.ReadInt32(), r.ReadInt32(), r.ReadInt32() });
        // 2. library, whose name is an assembly name
        Assert.Equal(12, r.ReadByte());
        int libraryId = r.ReadInt32();
        var library = new AssemblyName(r.ReadString());
        Assert.Equal("Wingrush.Game", library.Name);
        // 3. class with members and types
        Assert.Equal(5, r.ReadByte());
        Assert.Equal(1, r.ReadInt32());
        Assert.Equal("DATA", r.ReadString());
        Assert.Equal(12, r.ReadInt32());
        Assert.Equal(MemberOrder, Enumerable.Range(0, 12).Select(_ => r.ReadString()));
        // One kind byte per member: two primitives, then ten primitive arrays. The next block
        // gives their element types, with 11 at index 5 because Handling is the one float array.
        Assert.Equal(new byte[] { 0, 0, 7, 7, 7, 7, 7, 7, 7, 7, 7, 7 }, r.ReadBytes(12));
        Assert.Equal(new byte[] { 8, 8, 8, 8, 8, 11, 8, 8, 8, 8, 8, 8 }, r.ReadBytes(12));
        Assert.Equal(libraryId, r.ReadInt32());
        Assert.Equal(expected.SelectedCarIndex, r.ReadInt32());
        Assert.Equal(expected.SelectedWheelsIndex, r.ReadInt32());
        var refs = new List<int>();
        for (int i = 0; i < 10; i++)
        {
            Assert.Equal(9, r.ReadByte());
            refs.Add(r.ReadInt32());
        }
        // Starts with the ids of the class and the library, so Add returns false for a reference
        // that reuses either of them as well as for a repeated array id.
        var ids = new HashSet<int> { 1, libraryId };
        Assert.All(refs, id => Assert.True(id > 0 && ids.Add(id), $"id {id} is not positive and unique"));
        // 4. the ten arrays in field order, under the ids the references name
        for (int i = 0; i < 10; i++)
        {
            string name = MemberOrder[i + 2];
            Assert.Equal(15, r.ReadByte());
            Assert.Equal(refs[i], r.ReadInt32());
            var values = (Array)typeof(DATA).GetField(name)!.GetValue(expected)!;
            Assert.Equal(values.Length, r.ReadInt32());
            bool single = name == "Handling";
            Assert.Equal(single ? 11 : 8, r.ReadByte());
            // Both element types take four bytes, so a float is read as an Int32 and compared by
            // its bits.
            foreach (var v in values)
                Assert.Equal(single ? BitConverter.SingleToInt32Bits((float)v) : (int)v, r.ReadInt32());
        }
        // 5. message end, and nothing after it
        Assert.Equal(11, r.ReadByte());
        Assert.Equal(r.BaseStream.Length, r.BaseStream.Position);
    }
}
