/*
 * Checks how command-line words become settings, at two levels and without starting the game.
 * HostOptions.Parse returns a result holding either the options or an error text. CommandLine.Read
 * reports to the writers it is given and returns an exit code when the program should stop, or
 * null when it should go on with the options it hands out. Read also prepares the data folder, so
 * its tests work with temporary paths and remove them afterwards.
 */
namespace Wingrush.Desktop.Tests;

public class HostOptionsTests
{
    [Fact]
    public void No_arguments_give_the_portrait_window_and_the_user_data_folder()
    {
        var r = HostOptions.Parse(Array.Empty<string>());
        Assert.True(r.Ok, r.Error);
        var o = r.Options;
        Assert.Equal((540, 960), (o.Width, o.Height));
        Assert.Equal(Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "wingrush"), o.DataDir);
        Assert.False(o.Fullscreen);
        Assert.Null(o.Scene);
        // Null, not 0, marks a missing seed, because any whole number may be a real one.
        Assert.Null(o.Seed);
        Assert.Null(o.Screenshot);
        // Zero can stand for "not given" here and for the fixed step, since the parser refuses 0
        // for both when it is typed.
        Assert.Equal(0, o.Frames);
        Assert.Equal(0f, o.FixedStep);
        Assert.Equal(1.0, o.AdFill);
        Assert.False(o.Unthrottled);
    }

    [Fact]
    public void Every_option_is_read_in_both_spellings()
    {
        // The list mixes "--name value" with "--name=value", and --seed=-42 also shows that a
        // negative number is read.
        var o = HostOptions.Parse(new[]
        {
            "--data-dir", "some/dir", "--size=720x1280", "--fullscreen", "--scene", "Toboggan", "--frames=300",
            "--screenshot", "out/last.PNG", "--fixed-step", "0.0166667", "--seed=-42", "--ad-fill", "0.25",
            "--frame-log=out/frames.jsonl",
        }).Options;
        // Relative paths come out absolute, resolved against the current folder.
        Assert.Equal(Path.GetFullPath("out/frames.jsonl"), o.FrameLogFile);
        Assert.Equal(0.25, o.AdFill);
        Assert.Equal(Path.GetFullPath("some/dir"), o.DataDir);
        Assert.Equal((720, 1280), (o.Width, o.Height));
        Assert.True(o.Fullscreen);
        Assert.Equal("Toboggan", o.Scene);
        Assert.Equal(300, o.Frames);
        // The .png ending is matched without regard to case, and the name keeps the case it was
        // typed in.
        Assert.Equal(Path.GetFullPath("out/last.PNG"), o.Screenshot);
        Assert.Equal(0.0166667f, o.FixedStep);
        Assert.Equal(-42, o.Seed);
        // True because both --frames and --fixed-step are in the list; either one alone leaves the
        // cap on.
        Assert.True(o.Unthrottled);
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("--frames 10 --help")]
    public void Help_is_asked_for(string args)
    {
        // Splitting on single spaces means that no value in these cases can contain one.
        var r = HostOptions.Parse(args.Split(' '));
        Assert.True(r.Ok);
        Assert.True(r.Options.Help);
        foreach (var option in new[] { "--data-dir", "--size", "--fullscreen", "--scene", "--frames", "--screenshot", "--fixed-step", "--seed", "--ad-fill", "--input", "--frame-log", "--version", "--help" })
            Assert.Contains(option, HostOptions.Usage);
    }

    [Theory]
    [InlineData("--size 540", "WIDTHxHEIGHT")]
    [InlineData("--size 540x", "WIDTHxHEIGHT")]
    [InlineData("--size -540x960", "WIDTHxHEIGHT")]
    [InlineData("--size 10x10", "between 64 and 16384")]
    [InlineData("--size 540x99999", "between 64 and 16384")]
    [InlineData("--frames 0", "--frames must be at least 1")]
    [InlineData("--frames ten", "--frames expects a whole number (got 'ten')")]
    [InlineData("--frames 99999999999", "whole number")]
    [InlineData("--fixed-step 0", "more than 0")]
    [InlineData("--fixed-step 2", "at most 1 second")]
    [InlineData("--fixed-step NaN", "expects seconds")]
    [InlineData("--fixed-step 1/60", "expects seconds")]
    [InlineData("--seed 1.5", "--seed expects a whole number")]
    [InlineData("--ad-fill 1.5", "--ad-fill must be from 0 to 1")]
    [InlineData("--ad-fill -0.1", "--ad-fill must be from 0 to 1")]
    [InlineData("--ad-fill half", "--ad-fill expects a share")]
    [InlineData("--ad-fill NaN", "--ad-fill expects a share")]
    [InlineData("--screenshot last.jpg", "must end in .png")]
    [InlineData("--data-dir", "--data-dir needs a value")]
    [InlineData("--frames --fullscreen", "--frames needs a value")]
    [InlineData("--scene=", "--scene needs a scene name")]
    [InlineData("--frame-log= ", "--frame-log needs a file")]
    [InlineData("--frame-log", "--frame-log needs a value")]
    [InlineData("--colour red", "Unknown option '--colour'")]
    [InlineData("level1", "Unexpected argument 'level1'")]
    [InlineData("--input /nonexistent-wingrush/input.txt", "--input file '/nonexistent-wingrush/input.txt' not found")]
    [InlineData("--input /tmp", "--input '/tmp' is a folder, not a regular file")]
    public void A_bad_value_is_refused_with_a_message_that_says_what_is_wrong(string args, string message)
    {
        // A word starting with two dashes isn't taken as a value, so "--frames --fullscreen" lacks
        // one, while "-0.1" is taken and then fails the range check. Splitting "--frame-log= "
        // leaves an empty value after the equals sign. 99999999999 is past the int limit of
        // 2147483647 and is reported as not being a whole number.
        var r = HostOptions.Parse(args.Split(' '));
        Assert.False(r.Ok);
        // A failed parse hands out no options at all, so a caller can't go on with half-read
        // settings.
        Assert.Null(r.Options);
        Assert.Contains(message, r.Error);
    }

    [Theory]
    [InlineData("--frames 10", false)]
    [InlineData("--fixed-step 0.02", false)]
    [InlineData("--frames 10 --fixed-step 0.02", true)]
    public void Only_a_scripted_run_with_a_fixed_step_skips_the_frame_rate_cap(string args, bool unthrottled) =>
        Assert.Equal(unthrottled, HostOptions.Parse(args.Split(' ')).Options.Unthrottled);

    [Fact]
    public void Command_line_reading_answers_help_and_bad_usage_with_exit_codes()
    {
        // Both writers are shared by the calls below and cleared in between, so that text left by
        // an earlier call can't satisfy a later assertion.
        var output = new StringWriter();
        var error = new StringWriter();
        Assert.Equal(0, CommandLine.Read(new[] { "--help" }, output, error, out _));
        Assert.Contains("--fixed-step", output.ToString());

        output.GetStringBuilder().Clear();
        Assert.Equal(0, CommandLine.Read(new[] { "--frames", "10", "--version" }, output, error, out _));
        Assert.Equal(BuildInfo.Line + Environment.NewLine, output.ToString());
        // The order doesn't help: --version comes first, yet the bad --frames after it decides the
        // result.
        Assert.Equal(CommandLine.BadUsage, CommandLine.Read(new[] { "--version", "--frames", "0" }, output, error, out _));
        Assert.Contains("--frames must be at least 1", error.ToString()); // a bad option still stops the run
        error.GetStringBuilder().Clear();

        Assert.Equal(CommandLine.BadUsage, CommandLine.Read(new[] { "--size", "big" }, output, error, out var none));
        Assert.Null(none);
        Assert.Contains("--size expects WIDTHxHEIGHT", error.ToString());

        error.GetStringBuilder().Clear();
        // The last argument is an extra check supplied by the caller; the text it returns is
        // printed as the error and makes the call bad usage.
        Assert.Equal(CommandLine.BadUsage, CommandLine.Read(new[] { "--scene", "X" }, output, error, out _, _ => "--scene: no scene named 'X'"));
        Assert.Contains("no scene named 'X'", error.ToString());

        // A fresh GUID gives a folder that doesn't exist yet, so finding it afterwards proves that
        // Read made it.
        string dir = Path.Combine(Path.GetTempPath(), "wingrush-options-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Null is not an error here: there is no exit code because the program should carry
            // on.
            Assert.Null(CommandLine.Read(new[] { "--data-dir", dir }, output, error, out var ok));
            Assert.True(Directory.Exists(dir));
            Assert.Equal(dir, ok.DataDir);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_data_folder_that_cannot_be_made_is_bad_usage()
    {
        // This creates a real file, and a folder can't be made beneath a file whatever rights the
        // user has, so the failure doesn't depend on who runs the test.
        string file = Path.GetTempFileName();
        try
        {
            var error = new StringWriter();
            Assert.Equal(CommandLine.BadUsage, CommandLine.Read(new[] { "--data-dir", Path.Combine(file, "sub") }, TextWriter.Null, error, out _));
            Assert.Contains("can't be used", error.ToString());
        }
        finally { File.Delete(file); }
    }
}
