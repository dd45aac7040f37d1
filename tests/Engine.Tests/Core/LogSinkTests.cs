/*
 * Checks where a LogSink puts what is written to it: a file with a level mark on each warning and
 * error, and a bounded list in memory without marks. Tests open a file in a temporary folder,
 * write, dispose the sink and then compare the file with Lines, which stays readable after
 * disposal. The rest covers the escaping that keeps an entry on one line, and the refusal to write
 * through a symbolic link.
 */
using Wingrush.Engine;
using Wingrush.Engine.Tests.Storage;

namespace Wingrush.Engine.Tests.Core;

public class LogSinkTests
{
    [Fact]
    public void The_file_gets_one_line_per_entry_with_its_level_mark_and_the_memory_keeps_the_bare_text()
    {
        using var folder = new TempFolder();
        string path = folder.File("game.log");
        var sink = new LogSink { Console = false };
        sink.OpenFile(path);
        sink.Write(LogLevel.Info, "Level Completed");
        sink.Write(LogLevel.Warning, "Sound 'x' has no clip; nothing plays");
        sink.Write(LogLevel.Error, "Finish has no ranking to freeze");
        // The file is read only after this, so the checks don't depend on when lines are flushed.
        sink.Dispose();

        Assert.Equal(new[]
        {
            "Level Completed",
            "[warn] Sound 'x' has no clip; nothing plays",
            "[error] Finish has no ranking to freeze",
        }, File.ReadAllLines(path));
        Assert.Equal(new[] { LogLevel.Info, LogLevel.Warning, LogLevel.Error }, sink.Lines.Select(l => l.Level));
        Assert.Equal("Finish has no ranking to freeze", sink.Lines[2].Text);
    }

    [Theory]
    [InlineData(3, 10)]
    [InlineData(1, 2)]
    [InlineData(LogSink.DefaultMaxLines, LogSink.DefaultMaxLines + 5)]
    public void The_memory_keeps_the_latest_lines_up_to_its_limit(int max, int written)
    {
        var sink = new LogSink { Console = false, MaxLines = max };
        for (int i = 0; i < written; i++) sink.Write(LogLevel.Info, "line " + i);
        Assert.Equal(max, sink.Lines.Count);
        Assert.Equal("line " + (written - max), sink.Lines[0].Text);
        Assert.Equal("line " + (written - 1), sink.Lines[^1].Text);
    }

    /// <summary>
    /// Each pair is the text as logged and as stored. A doubled backslash in the second is one real
    /// backslash, so a newline comes out as the two characters \ and n.
    /// </summary>
    public static TheoryData<string, string> ControlCharacters => new()
    {
        // A settings key with a newline in it must not write a line of its own.
        { "Settings key 'a\n[error] Progress file lost' is unknown", "Settings key 'a\\n[error] Progress file lost' is unknown" },
        { "name\r\nforged", "name\\r\\nforged" },
        { "tab\there", "tab\\there" },
        // A terminal's escape (clear the screen) and a C1 control are shown, not obeyed.
        { "x\u001b[2Jy\u0085z", "x\\u001b[2Jy\\u0085z" },
        { "line\u2028separator\u2029", "line\\u2028separator\\u2029" },
        { "nothing to escape", "nothing to escape" },
    };

    [Theory]
    [MemberData(nameof(ControlCharacters))]
    public void Every_write_is_one_line_with_its_control_characters_escaped(string text, string written)
    {
        using var folder = new TempFolder();
        string path = folder.File("game.log");
        var sink = new LogSink { Console = false };
        sink.OpenFile(path);
        sink.Write(LogLevel.Warning, text);
        sink.Write(LogLevel.Info, "next");
        sink.Dispose();

        // Split at the newline alone, because ReadAllLines also breaks at a bare carriage return.
        // An unescaped one would stay in the text here and fail the comparison.
        Assert.Equal(new[] { "[warn] " + written, "next" }, File.ReadAllText(path).Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal(written, sink.Lines[0].Text);
    }

    [Fact]
    public void Text_without_control_characters_is_logged_as_the_same_string()
    {
        string text = "Level Completed";
        // Same compares references: text with nothing to escape must come back without a copy. A
        // null is accepted too.
        Assert.Same(text, LogSink.OneLine(text));
        Assert.Equal("", LogSink.OneLine(null));
    }

    /// <summary>
    /// The false case is a link to a file that does not exist, where opening the link for writing
    /// could create the target.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_log_file_that_is_a_symbolic_link_is_not_written_through(bool targetExists)
    {
        using var folder = new TempFolder();
        using var outside = new TempFolder();
        string target = outside.File("someone-elses.txt");
        if (targetExists) File.WriteAllText(target, "keep me\n");
        string path = folder.File("log.txt");
        File.CreateSymbolicLink(path, target);

        var sink = new LogSink { Console = false };
        sink.OpenFile(path);
        sink.Write(LogLevel.Info, "Level Completed");
        sink.Dispose();

        if (targetExists) Assert.Equal("keep me\n", File.ReadAllText(target));
        else Assert.False(File.Exists(target), "the link's target was made");
        // The link must also be left as it was, not deleted or replaced by a regular file.
        Assert.Equal(target, new FileInfo(path).LinkTarget);
        // Refusing the file throws nothing: the sink keeps working, and its warning can be read
        // from memory.
        Assert.Contains(sink.Lines, l => l.Level == LogLevel.Warning
            && l.Text == $"Log file '{path}' can't be used ('{path}' is a symbolic link to '{target}'; the game doesn't write through links); logging to the console only");
    }
}
