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
}
