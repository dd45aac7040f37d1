using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.Json;

namespace Wingrush.Desktop.Tests;

/// <summary>
/// Presses shorter than a frame, as a macro tool or a remote desktop sends them: each press goes
/// to the X server with its release right behind it, so the window gets both in one event poll.
/// The events come through XTest on a private Xvfb (its own, so no other test's window or a
/// developer's desktop gets them).
/// </summary>
public class ShortPressWindowTests
{
    private const int ScreenWidth = 1280, ScreenHeight = 1024; // the private Xvfb's screen
    // raylib centres its 540 x 960 window on the screen, and Xvfb has no window manager to move it.
    private const int WindowX = (ScreenWidth - 540) / 2, WindowY = (ScreenHeight - 960) / 2;

    [SkippableFact]
    public void Ten_taps_of_P_and_a_click_each_shorter_than_a_frame_all_count()
    {
        Skip.If(!OperatingSystem.IsLinux() || DisplayFixture.FindOnPath("Xvfb") == null, "no Xvfb here to send the window XTest events on");
        Skip.If(!NativeLibrary.TryLoad("libXtst.so.6", out _), "libXtst.so.6 isn't installed (XTest sends the window its events)");
        var (server, display) = DisplayFixture.StartXvfb();
        try
        {
            using var run = HostRun.GameWhile(display, dir => File.WriteAllText(Path.Combine(dir, HostRun.ConsentFile), HostRun.ConsentGiven),
                (p, r) => Play(p, r, display), "--seed", "3", "--scene", "2", "--ad-fill", "0", "--trace", "{data}/trace.jsonl");
            Assert.True(run.ExitCode == 0, run.Describe());
            Assert.DoesNotContain("Mouse: the button is read once a frame", run.Log);
            var (toggles, started) = Read(run.PathIn("trace.jsonl"));
            // Ten taps: paused and resumed five times each, then the click starts the race.
            Assert.True(toggles == 10, $"{toggles} pause changes for 10 taps of P\n{run.Describe()}");
            Assert.True(started, $"the click didn't start the race\n{run.Describe()}");
        }
        finally { DisplayFixture.Stop(server); }
    }

    // Once the level is up: ten taps of P 0.3 s apart, then a click on the road; then quit as a kill would.
    private static void Play(Process game, HostRun run, string display)
    {
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(60);
        while (!game.HasExited && !run.Log.Contains("' built: ", StringComparison.Ordinal) && DateTime.UtcNow < until) Thread.Sleep(100);
        Thread.Sleep(1500);
        if (game.HasExited) return;
        IntPtr x = XOpenDisplay(display);
        Assert.True(x != IntPtr.Zero, $"couldn't open display {display}");
        try
        {
            XTestFakeMotionEvent(x, -1, WindowX + 270, WindowY + 480, 0);
            XFlush(x);
            Thread.Sleep(300);
            uint p = XKeysymToKeycode(x, 0x70); // XK_p
            for (int i = 0; i < 10; i++)
            {
                XTestFakeKeyEvent(x, p, 1, 0);
                XTestFakeKeyEvent(x, p, 0, 0);
                XFlush(x);
                Thread.Sleep(300);
            }
            XTestFakeButtonEvent(x, 1, 1, 0);
            XTestFakeButtonEvent(x, 1, 0, 0);
            XFlush(x);
            Thread.Sleep(1000);
        }
        finally { XCloseDisplay(x); }
        if (game.HasExited) return;
        using var kill = Process.Start("kill", new[] { "-TERM", game.Id.ToString() })!;
        kill.WaitForExit();
    }

    private static (int Toggles, bool Started) Read(string trace)
    {
        int toggles = 0;
        bool started = false;
        string last = null;
        foreach (var line in File.ReadLines(trace))
        {
            using var j = JsonDocument.Parse(line);
            string pause = j.RootElement.GetProperty("pause").GetRawText();
            if (last != null && pause != last) toggles++;
            last = pause;
            started |= j.RootElement.GetProperty("player").GetProperty("isStart").GetBoolean();
        }
        return (toggles, started);
    }

    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(string name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XFlush(IntPtr display);
    [DllImport("libX11.so.6")] private static extern byte XKeysymToKeycode(IntPtr display, nuint keysym);
    [DllImport("libXtst.so.6")] private static extern int XTestFakeKeyEvent(IntPtr display, uint keycode, int isPress, nuint delay);
    [DllImport("libXtst.so.6")] private static extern int XTestFakeButtonEvent(IntPtr display, uint button, int isPress, nuint delay);
    [DllImport("libXtst.so.6")] private static extern int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, nuint delay);
}
