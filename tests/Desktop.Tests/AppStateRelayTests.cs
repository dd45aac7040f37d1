/*
 * Feeds AppStateRelay a series of window states, one per host step, and compares the pause and
 * focus messages a component receives with an expected string. Recorder turns each callback into a
 * word, so the joined words show the order of the messages as well as their number.
 */
using Wingrush.Engine;

namespace Wingrush.Desktop.Tests;

public class AppStateRelayTests
{
    private sealed class Recorder : Component
    {
        public readonly List<string> Heard = new();
        protected override void OnApplicationPause(bool paused) => Heard.Add(paused ? "pause" : "resume");
        protected override void OnApplicationFocus(bool focused) => Heard.Add(focused ? "focus" : "blur");
    }

    /// <summary>
    /// Losing focus pauses only once the window has had focus: in the fourth row the first
    /// unfocused state gives just blur, while the one after focus gives blur and pause. In the last
    /// row minimising causes the pause, and restoring resumes although focus never came.
    /// </summary>
    public static TheoryData<(bool Minimized, bool Focused)[], string> Sequences => new()
    {
        { new[] { (false, true), (false, true) }, "" },
        { new[] { (true, false), (true, false), (false, false), (false, true) }, "blur pause resume focus" },
        { new[] { (true, false), (false, true) }, "blur pause resume focus" },
        { new[] { (false, false), (false, true), (false, false) }, "blur focus blur pause" },
        { new[] { (false, true), (false, false), (true, false), (false, false), (false, true) }, "blur pause resume focus" },
        { new[] { (true, true), (false, true) }, "pause resume" },
        { new[] { (false, false), (true, false), (false, false) }, "blur pause resume" },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void Window_state_changes_become_one_notification_each(
        (bool Minimized, bool Focused)[] states, string expected)
    {
        using var host = new HeadlessHost();
        var recorder = new GameObject("Recorder").AddComponent<Recorder>();
        var relay = new AppStateRelay();
        foreach (var (minimized, focused) in states)
        {
            relay.Update(host.World, minimized, focused);
            host.Step();
        }
        Assert.Equal(expected, string.Join(' ', recorder.Heard));
        Assert.Equal(states[^1].Focused, host.World.IsFocused);
        bool hadFocus = states.Any(s => s.Focused);
        Assert.Equal(states[^1].Minimized || (hadFocus && !states[^1].Focused), host.World.IsPaused);
    }
}
