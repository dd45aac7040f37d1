/*
 * Checks how window mouse, key and text events become the input that game code reads. Each test
 * that feeds events makes its own HeadlessHost, passes them to WindowInput and calls Step before
 * it reads the static Input.
 */
using System.Numerics;
using Wingrush.Engine;

namespace Wingrush.Desktop.Tests;

public class WindowInputTests
{
    [Fact]
    public void The_mouse_is_the_finger_in_canvas_pixels_with_y_up()
    {
        using var host = new HeadlessHost();
        var input = new WindowInput();
        // The window is half the canvas in each direction, so positions double and y is flipped:
        // (270, 240) becomes (540, 1920 - 480).
        var layout = CanvasLayout.Fit(540, 960);

        input.Pointer(host.Input, layout, new Vector2(270f, 240f), pressed: true, released: false);
        host.Step();
        Assert.True(Input.GetMouseButtonDown(0));
        Assert.Equal(new Vector2(540f, 1440f), Input.mousePosition);

        // Neither pressed nor released: the button must still count as held while the finger
        // moves.
        input.Pointer(host.Input, layout, new Vector2(405f, 240f), pressed: false, released: false);
        host.Step();
        Assert.True(Input.GetMouseButton(0));
        Assert.Equal(new Vector2(810f, 1440f), Input.mousePosition);

        input.Pointer(host.Input, layout, new Vector2(405f, 960f), pressed: false, released: true);
        host.Step();
        Assert.True(Input.GetMouseButtonUp(0));
        Assert.Equal(new Vector2(810f, 0f), Input.mousePosition);
    }

    [Fact]
    public void A_still_mouse_leaves_the_key_drag_alone()
    {
        using var host = new HeadlessHost();
        var input = new WindowInput();
        var layout = CanvasLayout.Fit(540, 960);
        // Gives the mouse a position before the key goes down, so the calls in the loop report no
        // movement.
        input.Pointer(host.Input, layout, new Vector2(10f, 10f), false, false);
        host.Input.KeyDown(Key.Right);
        for (int i = 0; i < 10; i++)
        {
            // This corner is x = 20 on the canvas, so a mouse that overrode the drag would fail
            // the check against the centre.
            input.Pointer(host.Input, layout, new Vector2(10f, 10f), false, false);
            host.Step();
        }
        // Ten frames of the held key's drag from the centre, not the mouse's corner.
        Assert.True(Input.mousePosition.X > InputState.CanvasWidth / 2, $"drag at {Input.mousePosition}");
    }

    [Fact]
    public void Every_key_the_game_reads_comes_from_a_window_key()
    {
        var mapped = WindowInput.Keys.Select(k => k.Game).ToHashSet();
        // Walks the enum itself, so a key added to it without a window key fails here.
        foreach (Key k in Enum.GetValues<Key>())
            if (k != Key.None) Assert.Contains(k, mapped);
    }

    [Theory]
    [InlineData(0x41, "A")]
    [InlineData(0xE9, "é")]
    [InlineData(0x1F697, "\U0001F697")]   // beyond 16 bits: a surrogate pair
    [InlineData(0x08, "")]                // control characters are keys, not text
    [InlineData(0xD800, "")]              // a lone surrogate is no character
    public void Typed_characters_reach_the_text_input(int codepoint, string text)
    {
        using var host = new HeadlessHost();
        // Takes a whole Unicode code point, while inputString holds UTF-16, where one typed
        // character can be two chars.
        WindowInput.Typed(host.Input, codepoint);
        host.Step();
        Assert.Equal(text, Input.inputString);
    }
}
