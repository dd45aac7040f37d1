namespace Wingrush.Engine.Tests.Core;

/// <summary>
/// The application pause as a set of reasons: components hear one pause and one resume however
/// many reasons overlap, and the world keeps which reasons held during the pause, so a resume can
/// tell a return from the background from a focus change or a closed dialog.
/// </summary>
public class PauseReasonsTests
{
    private sealed class Listener : Component
    {
        public readonly List<(bool Paused, PauseReason Reasons)> Heard = new();
        protected internal override void OnApplicationPause(bool paused) => Heard.Add((paused, World.Current.ReasonsOfLastPause));
    }

    private const PauseReason Min = PauseReason.Minimized, Unf = PauseReason.Unfocused, Ad = PauseReason.FullScreenAd, Dlg = PauseReason.Consent;

    public static TheoryData<string, (PauseReason Reason, bool Hold)[], PauseReason> Pauses => new()
    {
        { "focus away and back", new[] { (Unf, true), (Unf, false) }, Unf },
        { "the consent dialog", new[] { (Dlg, true), (Dlg, false) }, Dlg },
        { "unfocused, minimised, restored, focused", new[] { (Unf, true), (Min, true), (Min, false), (Unf, false) }, Unf | Min },
        { "minimised under an ad, restored, the ad closed", new[] { (Ad, true), (Min, true), (Min, false), (Ad, false) }, Ad | Min },
        // Only the last pause counts: a minimise in an earlier one is forgotten when the next begins.
        { "minimised and restored, then focus away and back", new[] { (Min, true), (Min, false), (Unf, true), (Unf, false) }, Unf },
        // Lifting what does not hold begins nothing and forgets nothing.
        { "a restore with nothing held after a minimise", new[] { (Min, true), (Min, false), (Unf, false), (Min, false) }, Min },
    };

    [Theory]
    [MemberData(nameof(Pauses))]
    public void A_resume_is_heard_once_and_knows_every_reason_that_held_during_the_pause(string what, (PauseReason Reason, bool Hold)[] steps, PauseReason held)
    {
        using var host = new HeadlessHost();
        Listener listener = null;
        host.World.Scenes.Build(_ => listener = new GameObject("Listener").AddComponent<Listener>());
        host.Step();
        foreach (var (reason, hold) in steps)
        {
            host.World.SetPause(reason, hold);
            host.Step();
        }
        Assert.False(host.World.IsPaused, what);
        var last = listener.Heard.Last();
        Assert.False(last.Paused);
        Assert.Equal(held, last.Reasons);
        Assert.Equal(held, host.World.ReasonsOfLastPause);
        Assert.Equal(listener.Heard.Count(h => h.Paused), listener.Heard.Count(h => !h.Paused));
    }

    [Fact]
    public void The_consent_dialog_is_a_reason_of_the_application_pause()
    {
        using var host = new HeadlessHost();
        host.World.SetPause(PauseReason.Consent, true);
        Assert.True(host.World.IsPaused);
        Assert.Equal(PauseReason.Consent, host.World.PauseReasons);
        long time = (long)(host.World.Clock.GameTime * 1000);
        host.Run(10);
        Assert.Equal(time, (long)(host.World.Clock.GameTime * 1000));
        host.World.SetPause(PauseReason.Consent, false);
        Assert.False(host.World.IsPaused);
    }
}
