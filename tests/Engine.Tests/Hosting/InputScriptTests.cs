/*
 * Checks the text format that scripts pointer and key input by frame number. InputScript.Parse
 * turns lines into events sorted by frame and adds a message to the caller's list for each line it
 * refuses. For each frame a test calls Apply with the frame number and then steps the host, in
 * that order, so the events show in the input state of that frame. Parsing tests look at the
 * Events list directly.
 */
using Wingrush.Engine;

namespace Wingrush.Engine.Tests.Hosting;

public class InputScriptTests
{
    [Fact]
    public void Events_reach_the_input_on_their_frame_in_file_order()
    {
        var errors = new List<string>();
        var script = InputScript.Parse("# drag right\n0 press 540 600\n2, move, 600, 600\n2 move 660 600\n\n3 release 660 600\n", errors);
        Assert.Empty(errors);
        using var host = new HeadlessHost();
        var seen = new List<(bool pressed, bool down, bool released, float x)>();
        for (int f = 0; f < 5; f++)
        {
            script.Apply(f, host.Input);
            host.Step();
            seen.Add((host.Input.PointerPressed, host.Input.PointerDown, host.Input.PointerReleased, host.Input.PointerPosition.X));
        }
        Assert.Equal((true, true, false, 540f), seen[0]);
        Assert.Equal((false, true, false, 540f), seen[1]);
        // Frame 2 has two moves, to 600 and then 660. Both are applied before the step, so only
        // the later position is seen.
        Assert.Equal((false, true, false, 660f), seen[2]);
        Assert.Equal((false, false, true, 660f), seen[3]);
        Assert.Equal((false, false, false, 660f), seen[4]);
        Assert.True(script.Finished);
    }

    /// <summary>
    /// Covers bad frame numbers, unknown verbs, missing, extra or non-finite values, and key names
    /// that don't count. The key 4 is refused although Enum.TryParse would accept a number.
    /// </summary>
    [Theory]
    [InlineData("x press 1 2")]
    [InlineData("-1 press 1 2")]
    [InlineData("3 tap 1 2")]
    [InlineData("3 press 1")]
    [InlineData("3 press NaN 2")]
    [InlineData("3 press 1 2 9")]
    [InlineData("3 key down")]
    [InlineData("3 key press Enter")]
    [InlineData("3 key down Return")]
    [InlineData("3 key down 4")]
    [InlineData("3 key down None")]
    [InlineData("3 key up Enter now")]
    public void Bad_lines_are_reported_with_their_number_and_skipped(string bad)
    {
        var errors = new List<string>();
        // The bad line stands between two good ones, so an error numbered 2 and two remaining
        // events show that parsing went on past it.
        var script = InputScript.Parse("0 press 1 1\n" + bad + "\n5 release 1 1", errors);
        Assert.Single(errors);
        Assert.StartsWith("input line 2:", errors[0]);
        Assert.Equal(2, script.Events.Count);
    }

    [Fact]
    public void A_hash_starts_a_comment_after_an_event_as_well_as_on_a_line_of_its_own()
    {
        var errors = new List<string>();
        // The hash needs no space before it, and a trailing comma adds no empty field to its line.
        var script = InputScript.Parse(
            "  # tap PLAY\n0 press 540 600 # on the button\n1 release 540 600#no space\n2 key down P\t# pause\n3, move, 7, 8, # commas\n#\n", errors);
        Assert.Empty(errors);
        Assert.Equal(new[] { InputScript.Kind.Press, InputScript.Kind.Release, InputScript.Kind.KeyDown, InputScript.Kind.Move }, script.Events.Select(e => e.Kind));
        Assert.Equal(Key.P, script.Events[2].Key);
        Assert.Equal((7f, 8f), (script.Events[3].X, script.Events[3].Y));
        // What is left of a line before its comment is still checked.
        InputScript.Parse("4 press 1 # 2\n", errors);
        // Without its comment the line is "4 press 1", one coordinate short. The list was empty
        // until then, so the single error is this one, and numbering starts again with each Parse.
        Assert.Single(errors);
        Assert.StartsWith("input line 1:", errors[0]);
    }

    [Fact]
    public void Out_of_order_frames_are_sorted_and_a_press_and_release_in_one_frame_both_show()
    {
        var errors = new List<string>();
        var script = InputScript.Parse("4 release 10 10\n4 press 10 10\n1 move 5 5", errors);
        Assert.Equal(new long[] { 1, 4, 4 }, script.Events.Select(e => e.Frame));
        // Sorting by frame keeps file order within a frame: the release written before the press
        // stays first.
        Assert.Equal(InputScript.Kind.Release, script.Events[1].Kind);
        using var host = new HeadlessHost();
        script.Apply(4, host.Input);
        host.Step();
        // The two flags are independent, so a release applied before the press in the same frame
        // hides neither.
        Assert.True(host.Input.PointerPressed);
        Assert.True(host.Input.PointerReleased);
    }

    [Fact]
    public void Key_lines_press_and_release_the_named_keys_and_the_world_reads_them()
    {
        var errors = new List<string>();
        // Verbs and key names are read without regard to case.
        var script = InputScript.Parse("0 key down escape\n1 key up Escape\n1 KEY DOWN F11\n2 key down P\n3 key up p", errors);
        Assert.Empty(errors);
        using var host = new HeadlessHost();
        var seen = new List<string>();
        for (int f = 0; f < 4; f++)
        {
            script.Apply(f, host.Input);
            host.Step();
            // Keys held go before the bar and keys newly pressed in this frame after it, always in
            // the order Escape, F11, P.
            seen.Add(string.Join(",", new[] { Key.Escape, Key.F11, Key.P }.Where(Input.GetKey)) + "|" + string.Join(",", new[] { Key.Escape, Key.F11, Key.P }.Where(Input.GetKeyDown)));
        }
        // F11 goes down in frame 1 and is never released, so it stays on the left but shows on the
        // right only once. In frame 3 P is up again and nothing is new, which leaves "F11|".
        Assert.Equal(new[] { "Escape|Escape", "F11|F11", "F11,P|P", "F11|" }, seen);
    }
}
