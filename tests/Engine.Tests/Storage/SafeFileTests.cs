/*
 * Exercises SafeFile on real files in a temporary folder that each test makes for itself.
 * WriteAtomic is checked on success and on a callback that throws, KeepAside on free, taken and
 * missing names, and ReadAllBytes at its size limit. Most tests also look at the folder listing,
 * since a leftover temporary file is as much a failure as wrong content.
 */
namespace Wingrush.Engine.Tests.Storage;

public class SafeFileTests
{
    [Fact]
    public void An_atomic_write_replaces_the_file_whole_and_leaves_no_temporary_file()
    {
        using var dir = new TempFolder();
        string path = dir.File("data.bin");
        // The old content is longer than the new, so writing over it in place without truncating
        // would leave bytes 3 to 8 behind.
        File.WriteAllBytes(path, [1, 2, 3, 4, 5, 6, 7, 8]);

        SafeFile.WriteAtomic(path, s => s.Write([9, 9]));

        Assert.Equal(new byte[] { 9, 9 }, File.ReadAllBytes(path));
        Assert.Equal(new[] { "data.bin" }, dir.Names());
    }

    [Fact]
    public void A_write_that_fails_half_way_leaves_the_old_file_and_no_temporary_file()
    {
        using var dir = new TempFolder();
        string path = dir.File("data.bin");
        File.WriteAllBytes(path, [1, 2, 3]);

        // The callback throws after 4096 bytes have gone to the stream, so the old three bytes
        // survive only if that stream isn't the target file. The callback's own exception must
        // reach the caller.
        var e = Assert.Throws<IOException>(() => SafeFile.WriteAtomic(path, s =>
        {
            s.Write(new byte[4096]);
            throw new IOException("disk full");
        }));

        Assert.Equal("disk full", e.Message);
        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(path));
        Assert.Equal(new[] { "data.bin" }, dir.Names());
    }

    [Fact]
    public void A_first_atomic_write_that_fails_leaves_no_file_at_all()
    {
        using var dir = new TempFolder();
        Assert.Throws<InvalidOperationException>(() => SafeFile.WriteAtomic(dir.File("new.bin"), s =>
        {
            s.WriteByte(1);
            throw new InvalidOperationException();
        }));
        Assert.Empty(dir.Names());
    }

    [Fact]
    public void Damaged_files_are_moved_aside_under_free_names_and_never_replace_an_older_copy()
    {
        using var dir = new TempFolder();
        string path = dir.File("progress.dat");
        var kept = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            File.WriteAllText(path, $"copy {i}");
            // KeepAside returns the full path of the moved file. The original name is free again
            // afterwards, which lets the next round write a new file there.
            kept.Add(Path.GetFileName(SafeFile.KeepAside(path)));
            Assert.False(File.Exists(path));
        }

        Assert.Equal(new[] { "progress.dat.damaged", "progress.dat.damaged.1", "progress.dat.damaged.2" }, kept);
        // Reading the contents back proves that the third move didn't overwrite the first or
        // second copy.
        for (int i = 0; i < 3; i++) Assert.Equal($"copy {i}", File.ReadAllText(dir.File(kept[i])));
    }

    [Fact]
    public void When_every_aside_name_is_taken_the_newest_replaces_the_last_numbered_copy()
    {
        using var dir = new TempFolder();
        string path = dir.File("s.json");
        File.WriteAllText(path + ".damaged", "first");
        // Together with the plain .damaged file this fills MaxDamagedCopies names, numbered 1 to
        // MaxDamagedCopies - 1.
        for (int n = 1; n < SafeFile.MaxDamagedCopies; n++) File.WriteAllText($"{path}.damaged.{n}", $"old {n}");
        File.WriteAllText(path, "newest");

        string aside = SafeFile.KeepAside(path);

        Assert.Equal($"{path}.damaged.{SafeFile.MaxDamagedCopies - 1}", aside);
        Assert.Equal("newest", File.ReadAllText(aside));
        // The oldest copy, under the unnumbered name, has to survive; the highest number is the
        // one given up.
        Assert.Equal("first", File.ReadAllText(path + ".damaged"));
        Assert.False(File.Exists(path));
    }

    [Fact]
    public void KeepAside_of_a_missing_file_reports_null()
    {
        using var dir = new TempFolder();
        Assert.Null(SafeFile.KeepAside(dir.File("absent")));
        Assert.Empty(dir.Names());
    }

    [Fact]
    public void A_bounded_read_refuses_a_file_over_the_limit_and_reads_one_at_the_limit()
    {
        using var dir = new TempFolder();
        string path = dir.File("f");
        File.WriteAllBytes(path, new byte[100]);

        // The limit is inclusive: 100 bytes pass a limit of 100 and fail one of 99.
        Assert.Equal(100, SafeFile.ReadAllBytes(path, 100).Length);
        Assert.Throws<InvalidDataException>(() => SafeFile.ReadAllBytes(path, 99));
    }
}
