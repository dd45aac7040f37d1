/*
 * Pins down the values and the field order of a new DATA, which serve both as the progress after
 * an unreadable file and as the layout of the saved one. The tests need no host or disk, only new
 * records and the writer's list of members.
 */
using Wingrush.Game.Progress;

namespace Wingrush.Game.Tests.Progress;

public class DataRecordTests
{
    [Fact]
    public void A_new_record_holds_the_fresh_install_progress()
    {
        var d = new DATA();
        Assert.Equal(0, d.SelectedCarIndex);
        Assert.Equal(0, d.SelectedWheelsIndex);
        Assert.Equal(new[] { 1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 }, d.Cars);
        Assert.Equal(new[] { 44, 40, 44, 40, 44, 40, 44, 40, 40, 44, 40, 44 }, d.TopSpeeds);
        Assert.Equal(new[] { 8, 7, 7, 8, 7, 8, 8, 7, 8, 8, 7, 8 }, d.Accelerations);
        Assert.Equal(new[] { 7, 8, 7, 8, 7, 8, 7, 8, 7, 8, 7, 8 }, d.Nitro);
        Assert.Equal(new int[12], d.TopSpeedUpgraded);
        Assert.Equal(new int[12], d.AccelerationUpgraded);
        Assert.Equal(new int[12], d.HandlingUpgraded);
        Assert.Equal(new int[12], d.NitroUpgraded);
        Assert.Equal(new[] { 1, 0, 0, 0, 0, 0, 0, 0, 0, 0 }, d.Wheels);
        // The nearest 32-bit floats to 0.02 and 0.03, bit for bit.
        const int b02 = 0x3CA3D70A, b03 = 0x3CF5C28F;
        // Compares bits without a tolerance, because the file stores these exact four bytes for
        // each value.
        Assert.Equal(new[] { b02, b03, b02, b03, b02, b03, b03, b02, b03, b02, b03, b02 }, d.Handling.Select(BitConverter.SingleToInt32Bits));
    }

    [Fact]
    public void Records_share_no_arrays_so_changing_one_leaves_the_defaults_alone()
    {
        var a = new DATA();
        a.Cars[3] = 1;
        a.Handling[0] = 9f;
        // Made after the changes to the first record, so default arrays shared between records
        // would carry the 1 and the 9 over to this one.
        var b = new DATA();
        Assert.Equal(0, b.Cars[3]);
        Assert.Equal(0.02f, b.Handling[0]);
    }

    [Fact]
    public void The_fields_are_the_twelve_saved_members_in_file_order()
    {
        // The names are compared in sequence, so moving a field in DATA fails just as renaming one
        // does.
        Assert.Equal(
            new[] { "SelectedCarIndex", "SelectedWheelsIndex", "Cars", "TopSpeeds", "Accelerations", "Handling", "Nitro",
                "TopSpeedUpgraded", "AccelerationUpgraded", "HandlingUpgraded", "NitroUpgraded", "Wheels" },
            Wingrush.Engine.NrbfWriter.MembersOf(new DATA()).Select(m => m.Name));
    }
}
