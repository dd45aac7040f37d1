/*
 * Feeds the repair step records that decode well but break the game's own rules, and checks what
 * is mended, what is logged and what is left alone. ImpossibleRecords supplies whole files that go
 * through a handler, from load to save; the other repair tests call ProgressRepair directly, where
 * Repair changes the record in place and returns its log lines, and IsSound only judges. The rules
 * tie fields together: a stat follows from its upgrade level, a level needs an owned car, and a
 * selection needs an owned item. One bad value can therefore lead to a second line.
 */
using Wingrush.Engine;
using Wingrush.Game.Progress;
using static Wingrush.Game.Tests.Progress.NrbfBytes;
using static Wingrush.Game.Tests.Progress.ProgressKit;

namespace Wingrush.Game.Tests.Progress;

/// <summary>Records that decode but hold values the game can never write: each is mended, logged and saved mended.</summary>
public class RecordRepairTests
{
    /// <summary>
    /// Each row holds a name, the file's bytes, a fragment of every expected warning in the order
    /// logged, and a check of the mended record. A row must list all warnings its change causes,
    /// because the test compares the count too.
    /// </summary>
    public static TheoryData<string, byte[], string[], Action<DATA>> ImpossibleRecords()
    {
        var d = new TheoryData<string, byte[], string[], Action<DATA>>();
        // Starts from a new record, so the change is the only thing wrong with it.
        DATA Changed(Action<DATA> change) { var r = new DATA(); change(r); return r; }

        d.Add("a flipped sign bit in a top speed", Bytes(Changed(r => r.TopSpeeds[3] = -2_147_483_604)),
            ["'TopSpeeds[3]' was -2147483604"], r => Assert.Equal(40, r.TopSpeeds[3]));
        // Car 0 starts at 44 and gains 4 a level, so 61 matches no level; the stored level 0
        // decides the mended value.
        d.Add("a top speed no upgrade reaches", Bytes(Changed(r => r.TopSpeeds[0] = 61)),
            ["'TopSpeeds[0]' was 61, but upgrade level 0 gives 44"], r => Assert.Equal(44, r.TopSpeeds[0]));
        d.Add("acceleration and nitro out of range", Bytes(Changed(r => { r.Accelerations[1] = 0; r.Nitro[11] = 1 << 20; })),
            ["'Accelerations[1]' was 0", "'Nitro[11]' was 1048576"], r => { Assert.Equal(7, r.Accelerations[1]); Assert.Equal(8, r.Nitro[11]); });
        d.Add("handling not a number and negative", Bytes(Changed(r => { r.Handling[2] = float.NaN; r.Handling[5] = -3f; })),
            ["'Handling[2]' was NaN", "'Handling[5]' was -3"], r => { Assert.Equal(0.02f, r.Handling[2]); Assert.Equal(0.03f, r.Handling[5]); });
        d.Add("handling infinite", Bytes(Changed(r => r.Handling[0] = float.PositiveInfinity)),
            ["'Handling[0]' was Infinity"], r => Assert.Equal(0.02f, r.Handling[0]));
        // Levels are mended first, then the stats to what the mended levels give (here they already do).
        d.Add("a top-speed and a nitro level past the ends", Bytes(Changed(r => { r.Cars[4] = 1; r.TopSpeeds[4] = 60; r.TopSpeedUpgraded[4] = 5; r.NitroUpgraded[0] = -1; })),
            ["'TopSpeedUpgraded[4]' was 5", "'NitroUpgraded[0]' was -1"], r => { Assert.Equal(4, r.TopSpeedUpgraded[4]); Assert.Equal(0, r.NitroUpgraded[0]); });
        // Level 9 is cut to 4, and 8 + 4 x 1 = 12 is the acceleration already stored, so the stat
        // adds no line. The handling level becomes 0, which the default handling already matches.
        d.Add("an acceleration and a handling level past the ends", Bytes(Changed(r => { r.Accelerations[0] = 12; r.AccelerationUpgraded[0] = 9; r.HandlingUpgraded[0] = -7; })),
            ["'AccelerationUpgraded[0]' was 9, outside 0..4; set to 4", "'HandlingUpgraded[0]' was -7, outside 0..4; set to 0"],
            r => { Assert.Equal(4, r.AccelerationUpgraded[0]); Assert.Equal(0, r.HandlingUpgraded[0]); Assert.Equal(12, r.Accelerations[0]); });
        // Cars 1 and 2 are owned, so their levels stand and the stats give way: 7 + 3 = 10 for
        // acceleration. The expected handling adds 0.04f twice, since a single 0.08f could round
        // to another float.
        d.Add("stats that don't match their levels", Bytes(Changed(r => { r.Cars[2] = r.Cars[1] = 1; r.AccelerationUpgraded[2] = 3; r.HandlingUpgraded[1] = 2; r.TopSpeeds[2] = 48; })),
            ["'TopSpeeds[2]' was 48, but upgrade level 0 gives 44; set to 44", "'Accelerations[2]' was 7, but upgrade level 3 gives 10; set to 10", "'Handling[1]' was 0.03, but upgrade level 2 gives"],
            r => { Assert.Equal(44, r.TopSpeeds[2]); Assert.Equal(10, r.Accelerations[2]); Assert.Equal(0.03f + 0.04f + 0.04f, r.Handling[1]); Assert.Equal(2, r.HandlingUpgraded[1]); });
        // The levels drop to 0 first. Top speed 44 was right for level 1 but is wrong for level 0,
        // hence the fifth line; the other three stats were never raised and already fit.
        d.Add("upgrades on cars not owned", Bytes(Changed(r => { r.TopSpeedUpgraded[3] = 1; r.TopSpeeds[3] = 44; r.AccelerationUpgraded[5] = 2; r.HandlingUpgraded[6] = 4; r.NitroUpgraded[11] = 3; })),
            ["'TopSpeedUpgraded[3]' was 1, but car 3 is not owned; set to 0", "'AccelerationUpgraded[5]' was 2, but car 5 is not owned", "'HandlingUpgraded[6]' was 4, but car 6 is not owned",
             "'NitroUpgraded[11]' was 3, but car 11 is not owned", "'TopSpeeds[3]' was 44, but upgrade level 0 gives 40; set to 40"],
            r => { Assert.Equal(0, r.TopSpeedUpgraded[3] + r.AccelerationUpgraded[5] + r.HandlingUpgraded[6] + r.NitroUpgraded[11]); Assert.Equal(new DATA().TopSpeeds, r.TopSpeeds); });
        // The two mend in different directions: 65536 becomes owned, -1 becomes not owned.
        d.Add("ownership other than 0 or 1", Bytes(Changed(r => { r.Cars[2] = 65536; r.Wheels[9] = -1; })),
            ["'Cars[2]' was 65536", "'Wheels[9]' was -1"], r => { Assert.Equal(1, r.Cars[2]); Assert.Equal(0, r.Wheels[9]); });
        d.Add("car 0 not owned", Bytes(Changed(r => r.Cars[0] = 0)), ["'Cars[0]' was 0"], r => Assert.Equal(1, r.Cars[0]));
        d.Add("wheel set 0 not owned", Bytes(Changed(r => r.Wheels[0] = 0)), ["'Wheels[0]' was 0"], r => Assert.Equal(1, r.Wheels[0]));
        // Car 5 exists but is not owned in a new record, so the selection falls back to car 0,
        // which each record must own.
        d.Add("a selected car the player does not own", Bytes(Changed(r => r.SelectedCarIndex = 5)),
            ["'SelectedCarIndex' was 5, but that car is not owned"], r => Assert.Equal(0, r.SelectedCarIndex));
        // The added thirteenth entry makes index 12 valid and owned in the array itself. It is
        // still refused, because the garage's 12 cars set the limit, not the array's length.
        d.Add("a selected car past the last", Bytes(Changed(r => { r.SelectedCarIndex = 12; r.Cars = [.. r.Cars, 1]; })),
            ["'SelectedCarIndex' was 12, but no car has that index"], r => Assert.Equal(0, r.SelectedCarIndex));
        d.Add("a negative selected wheel set", Bytes(Changed(r => r.SelectedWheelsIndex = int.MinValue)),
            ["'SelectedWheelsIndex' was -2147483648"], r => Assert.Equal(0, r.SelectedWheelsIndex));
        // Filling the gap also restores ownership of car 0, so the selected index 0 is valid again
        // and adds no line.
        d.Add("no cars at all", Bytes(Changed(r => { r.Cars = []; r.SelectedCarIndex = 0; })),
            ["'Cars' held 0 values, the garage has 12 cars; the 12 missing are set to their defaults"], r => Assert.Equal(new DATA().Cars, r.Cars));
        // Every price tag indexes Cars by car: a one-entry array made each one throw, and was saved back short.
        d.Add("one car only", Bytes(Changed(r => r.Cars = [1])),
            ["'Cars' held 1 values, the garage has 12 cars; the 11 missing are set to their defaults"], r => Assert.Equal(new DATA().Cars, r.Cars));
        // Nitro 12 is 8 + 2 x 2, which agrees with the stored level 2 of the owned car 1. The
        // stored entries therefore survive, and only the missing ones are logged.
        d.Add("short upgrade and wheel arrays", Bytes(Changed(r => { r.Cars[1] = 1; r.NitroUpgraded = [0, 2]; r.Nitro[1] = 12; r.Wheels = [1, 1, 0]; })),
            ["'NitroUpgraded' held 2 values, the garage has 12 cars; the 10 missing", "'Wheels' held 3 values, the garage has 10 wheel sets; the 7 missing"],
            r => { Assert.Equal(12, r.NitroUpgraded.Length); Assert.Equal(2, r.NitroUpgraded[1]); Assert.Equal([1, 1, 0, 0, 0, 0, 0, 0, 0, 0], r.Wheels); });
        // Id 3 is the Cars array. Its zeros and ones pass as ownership but not as top speeds, so
        // Cars is kept and TopSpeeds goes back to the defaults as a whole, with one line instead
        // of one per car.
        d.Add("top speeds read from the ownership array", Stream(With(DataMembers(new DATA()), "TopSpeeds", m => m with { Inline = b => b.Ref(3), Referenced = null })),
            ["'Cars' was stored as the same array as 'TopSpeeds'; its values fit it and are kept", "'TopSpeeds' was stored as the same array as 'Cars', whose values don't fit it"],
            r => Assert.Equal(new DATA().TopSpeeds, r.TopSpeeds));
        // The reverse case: id 4 is the TopSpeeds array, so this time Cars is the one reset.
        d.Add("car ownership read from the top speeds", Stream(With(DataMembers(new DATA()), "Cars", m => m with { Inline = b => b.Ref(4), Referenced = null })),
            ["'Cars' was stored as the same array as 'TopSpeeds', whose values don't fit it", "'TopSpeeds' was stored as the same array as 'Cars'; its values fit it and are kept"],
            r => { Assert.Equal(new DATA().Cars, r.Cars); Assert.Equal(new DATA().TopSpeeds, r.TopSpeeds); });
        // Both fields hold zeros and ones, so the shared values fit each of them and both are
        // kept. Wheels ends up with the 12 entries of Cars.
        d.Add("wheels read from the car ownership array", Stream(With(DataMembers(new DATA()), "Wheels", m => m with { Inline = b => b.Ref(3), Referenced = null })),
            ["'Cars' was stored as the same array as 'Wheels'; its values fit it and are kept", "'Wheels' was stored as the same array as 'Cars'; its values fit it and are kept"],
            r => Assert.Equal(new DATA().Cars, r.Wheels));
        return d;
    }

    [Theory]
    [MemberData(nameof(ImpossibleRecords))]
    public void An_impossible_value_is_mended_with_a_line_naming_it_and_the_mended_record_is_saved(string what, byte[] content, string[] expectedLines, Action<DATA> check)
    {
        using var host = new HeadlessHost();
        File.WriteAllBytes(FilePath(host), content);

        var handler = MakeHandler(host);

        Assert.True(ProgressRepair.IsSound(handler.inGameData), what);
        check(handler.inGameData);
        var lines = host.World.Logs.Lines;
        // The exact count also catches a warning that no row expected, such as a stat changed
        // without need.
        Assert.Equal(expectedLines.Length, lines.Count);
        for (int i = 0; i < expectedLines.Length; i++)
        {
            Assert.Equal(LogLevel.Warning, lines[i].Level);
            Assert.Contains(expectedLines[i], lines[i].Text);
        }
        // Mending happens in place: a record that decodes is not set aside as a damaged file.
        Assert.False(File.Exists(FilePath(host) + ".damaged"), what);

        handler.save();
        AssertSameRecord(handler.inGameData, ReadFile(FilePath(host)));
    }

    [Fact]
    public void A_record_the_game_wrote_needs_no_mending_whatever_it_owns_and_upgraded()
    {
        // Many seeds vary which cars are owned and how far each is upgraded. The second assertion
        // compares with a fresh record of the same seed, since an empty list alone would not show
        // a silent change.
        for (int seed = 1; seed <= 50; seed++)
        {
            var record = Sound(seed);
            Assert.Empty(ProgressRepair.Repair(record));
            AssertSameRecord(Sound(seed), record);
        }
        // Four levels for each car: 4 x 4 top speed, 4 x 1 acceleration and 4 x 2 nitro. Handling
        // is added in four steps because one addition of 0.16f could round differently and count
        // as a mismatch.
        var maxed = new DATA();
        for (int car = 0; car < 12; car++)
        {
            maxed.TopSpeeds[car] += 16; maxed.Accelerations[car] += 4; maxed.Nitro[car] += 8;
            for (int k = 0; k < 4; k++) maxed.Handling[car] += 0.04f;
            maxed.TopSpeedUpgraded[car] = maxed.AccelerationUpgraded[car] = maxed.HandlingUpgraded[car] = maxed.NitroUpgraded[car] = 4;
            maxed.Cars[car] = 1;
        }
        Assert.Empty(ProgressRepair.Repair(maxed));
    }

    [Fact]
    public void Short_arrays_are_made_whole_and_longer_ones_keep_their_length()
    {
        var odd = new DATA { TopSpeeds = [], Accelerations = [], Handling = [], Nitro = [], TopSpeedUpgraded = [], Cars = [1, 0, 1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 1], Wheels = [1] };
        Assert.False(ProgressRepair.IsSound(odd));
        // One line for each of the six short arrays. Cars has 14 entries, two more than the
        // garage, and is no fault.
        Assert.Equal(6, ProgressRepair.Repair(odd).Count);
        Assert.Equal(new DATA().TopSpeeds, odd.TopSpeeds);
        Assert.Equal(new DATA().Handling, odd.Handling);
        Assert.Equal(new DATA().Wheels, odd.Wheels);
        Assert.Equal(14, odd.Cars.Length);
        Assert.True(ProgressRepair.IsSound(odd));
    }

    [Fact]
    public void A_record_with_any_value_the_game_cant_write_is_judged_unsound_and_judging_it_changes_nothing()
    {
        // Several of these values are in range and wrong only beside another field: 4 more top
        // speed without its level, or a level moved by one without its stat. Nitro starts at 8 and
        // grows by 2, so 17 fits no level. The last case needs a car that is not owned in the
        // seeded record, or its index would be -1.
        foreach (Action<DATA> bad in new Action<DATA>[]
                 {
                     r => r.Cars[0] = 0, r => r.Wheels = [1], r => r.TopSpeeds[7] += 4, r => r.HandlingUpgraded[7] ^= 1,
                     r => r.Nitro[11] = 17, r => r.SelectedWheelsIndex = Array.IndexOf(r.Wheels, 0), r => r.AccelerationUpgraded[Array.IndexOf(r.Cars, 0)] = 1,
                 })
        {
            var record = Sound(seed: 2);
            bad(record);
            // The serialised bytes cover every field, so a change made while judging would show
            // wherever it fell.
            var before = Bytes(record);
            Assert.False(ProgressRepair.IsSound(record));
            Assert.Equal(before, Bytes(record));
        }
        Assert.True(ProgressRepair.IsSound(Sound(seed: 2)));
    }

    [Fact]
    public void A_column_of_bad_values_is_summed_up_after_a_few_lines()
    {
        // The 1000 bad entries give eight lines of their own, and the last line counts the other
        // 992.
        var record = new DATA { TopSpeeds = Enumerable.Repeat(-1, 1000).ToArray() };
        var lines = ProgressRepair.Repair(record);
        Assert.True(lines.Count < 12, $"{lines.Count} lines");
        Assert.Contains("992 more values", lines[^1]);
        // The garage's 12 cars get their own defaults; the entries beyond them belong to no car
        // and get 40.
        Assert.Equal(new DATA().TopSpeeds, record.TopSpeeds[..12]);
        Assert.All(record.TopSpeeds[12..], v => Assert.Equal(40, v));
    }

    // Past 127 bytes a name's length takes two bytes in the stream, past 16,383 three.
    public static TheoryData<string> LongLibraryNames() =>
        [new string('L', 128), string.Concat(Enumerable.Repeat("Ü", 100)), "Wingrush.Game, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null, " + new string('x', 300), new string('y', 17_000)];

    /// <summary>
    /// The library name is only a label to the loader, so malformed, empty and very long ones must
    /// all pass. A hundred "Ü" are 200 bytes in UTF-8, which takes a two-byte length although the
    /// text has only 100 characters.
    /// </summary>
    [Theory]
    [InlineData("a,=,=,b,[[[")]
    [InlineData("")]
    [InlineData("not an assembly, Version=x.y")]
    [InlineData("Ünïcode library \u0001")]
    [MemberData(nameof(LongLibraryNames))]
    public void A_library_name_that_is_no_assembly_name_loads_the_record_unchanged(string library)
    {
        using var host = new HeadlessHost();
        var record = Sound(seed: 8);
        File.WriteAllBytes(FilePath(host), Stream(DataMembers(record), library: library));

        var handler = MakeHandler(host);

        AssertSameRecord(record, handler.inGameData);
        Assert.Empty(host.World.Logs.Lines);
        Assert.True(File.Exists(FilePath(host)));
    }
}
