/*
 * Checks the table that turns a physical key or gamepad button into the action key the game reads.
 * Most tests build a KeyBindings through Actions, change it with Bind or BindButton, and read it
 * back with Lookup, LookupButton or KeyOf. One works through an InputState instead, where events
 * are fed in first and read after Sample. The last guards the size of the Key enum.
 */
using Wingrush.Engine;

namespace Wingrush.Engine.Tests;

public class KeyBindingsTests
{
    /// <summary>
    /// Gives a test its own table, so a binding made in one cannot reach another. F11 and Tab are
    /// reserved here, which is why Bind refuses them later.
    /// </summary>
    private static KeyBindings Actions(params Key[] actions)
    {
        var b = new KeyBindings();
        foreach (var a in actions) b.Define(a);
        b.Reserve(Key.F11, Key.Tab);
        return b;
    }

    [Fact]
    public void By_default_every_key_holds_itself_and_each_button_its_own_key()
    {
        var b = Actions(Key.Left, Key.Right, Key.Escape);
        Assert.Equal(Key.Right, b.Lookup(Key.Right));
        Assert.Equal(Key.L, b.Lookup(Key.L));
        Assert.Equal(Key.Escape, b.LookupButton(GamepadButton.B));
        Assert.Equal(Key.P, b.LookupButton(GamepadButton.Start)); // no action: its own key
        Assert.Equal(Key.None, b.LookupButton(GamepadButton.X));
        Assert.True(b.AreDefaults);
    }

    [Fact]
    public void A_bound_key_takes_the_action_over_and_the_old_key_holds_nothing_until_reset()
    {
        var b = Actions(Key.Left, Key.Right);
        Assert.True(b.Bind(Key.Right, Key.L));
        // Lookup goes from the pressed key to the action, KeyOf from the action to its key: after
        // the bind, L gives Right and KeyOf(Right) gives L.
        Assert.Equal(Key.Right, b.Lookup(Key.L));
        Assert.Equal(Key.None, b.Lookup(Key.Right));
        Assert.Equal(Key.Left, b.Lookup(Key.Left));
        Assert.Equal(Key.L, b.KeyOf(Key.Right));
        Assert.False(b.AreDefaults);
        b.Reset();
        Assert.Equal(Key.Right, b.Lookup(Key.Right));
        Assert.Equal(Key.L, b.Lookup(Key.L));
        Assert.True(b.AreDefaults);
    }

    [Fact]
    public void Taking_another_actions_key_or_button_swaps_them_so_no_key_holds_two_actions()
    {
        var b = Actions(Key.Left, Key.Right, Key.Enter, Key.Escape);
        Assert.True(b.Bind(Key.Right, Key.Left));
        Assert.Equal(Key.Right, b.Lookup(Key.Left));
        Assert.Equal(Key.Left, b.Lookup(Key.Right));

        // Enter starts on A and Escape on B, so giving B to Enter moves Escape to A.
        Assert.True(b.BindButton(Key.Enter, GamepadButton.B));
        Assert.Equal(Key.Enter, b.LookupButton(GamepadButton.B));
        Assert.Equal(Key.Escape, b.LookupButton(GamepadButton.A));
        // A button nobody had: the action's old one is free.
        Assert.True(b.BindButton(Key.Escape, GamepadButton.Y));
        Assert.Equal(Key.None, b.LookupButton(GamepadButton.A));
        Assert.Equal(Key.Escape, b.LookupButton(GamepadButton.Y));
    }

    [Theory]
    [InlineData(Key.F11)]
    [InlineData(Key.Tab)]
    [InlineData(Key.None)]
    public void A_key_that_keeps_its_own_job_is_refused_and_nothing_changes(Key key)
    {
        var b = Actions(Key.Left, Key.Right);
        Assert.False(b.Bind(Key.Right, key));
        Assert.False(b.Bind(Key.W, Key.L)); // no action
        // Covers both refusals: neither the kept key nor W, which was never defined as an action,
        // may leave a trace in the table.
        Assert.True(b.AreDefaults);
    }

    [Fact]
    public void The_input_reads_keys_through_the_bindings_and_a_key_held_across_a_rebinding_lets_go_of_what_it_held()
    {
        var input = new InputState();
        input.Bindings.Define(Key.Right);
        input.Bindings.Define(Key.Enter);
        input.Bindings.Bind(Key.Right, Key.L);
        input.KeyDown(Key.L);
        input.KeyDown(Key.Right);
        input.Sample();
        Assert.True(input.GetKey(Key.Right));
        Assert.True(input.GetKeyDown(Key.Right));
        Assert.False(input.GetKey(Key.L));
        Assert.Equal(Key.L, input.KeyPressedThisFrame); // the first key, by its own name

        input.Bindings.Reset(); // while L is held
        // L stands for itself again, yet its release must still end the Right it was pressed as,
        // or Right would stay down. The physical Right key is also still held, and the reset alone
        // must not make it start holding Right.
        input.KeyUp(Key.L);
        input.Sample();
        Assert.False(input.GetKey(Key.Right));
        Assert.True(input.GetKeyUp(Key.Right));
        Assert.Equal(Key.None, input.KeyPressedThisFrame);

        input.Bindings.BindButton(Key.Enter, GamepadButton.X);
        input.GamepadDown(GamepadButton.X);
        input.GamepadDown(GamepadButton.A);
        input.Sample();
        Assert.True(input.GetKey(Key.Enter));
        Assert.Equal(GamepadButton.X, input.ButtonPressedThisFrame);
        input.GamepadUp(GamepadButton.A); // holds nothing now
        input.Sample();
        Assert.True(input.GetKey(Key.Enter));
        input.GamepadUp(GamepadButton.X);
        input.Sample();
        Assert.False(input.GetKey(Key.Enter));
    }

    /// <summary>
    /// Each key needs a bit of its own in the mask, so a 65th name fails here.
    /// </summary>
    [Fact]
    public void The_keys_fit_the_windows_64_bit_step_mask() => Assert.True(Enum.GetValues<Key>().Length <= 64);
}
