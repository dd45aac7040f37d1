using System.Diagnostics;

namespace Wingrush.Desktop.Tests.Support;

/// <summary>
/// A display for the window tests: $DISPLAY when there is one, else a private Xvfb started for the
/// collection (it picks a free display number itself) and stopped after it. Where neither exists
/// the tests are skipped with the reason.
/// </summary>
public sealed class DisplayFixture : IDisposable
{
    public string Display { get; }
    public string SkipReason { get; }
    private readonly Process _xvfb;

    public DisplayFixture()
    {
        string existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing)) { Display = existing; return; }
        if (!OperatingSystem.IsLinux()) { SkipReason = "no display ($DISPLAY is not set) and Xvfb is only used on Linux"; return; }

        if (FindOnPath("Xvfb") == null) { SkipReason = "no display ($DISPLAY is not set) and no Xvfb on PATH (install the xvfb package)"; return; }
        (_xvfb, Display) = StartXvfb();
    }

    /// <summary>Starts a private Xvfb on a free display; <paramref name="extra"/> are more server options.</summary>
    public static (Process Server, string Display) StartXvfb(params string[] extra)
    {
        string xvfb = FindOnPath("Xvfb") ?? throw new InvalidOperationException("no Xvfb on PATH (install the xvfb package)");
        var psi = new ProcessStartInfo(xvfb) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // -noreset: by default the server resets when its last client leaves and drops every client that
        // connected meanwhile, so the next run, starting as the last one ends, fails to open the display.
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp", "-noreset" }.Concat(extra)) psi.ArgumentList.Add(a);
        var server = Process.Start(psi)!;
        var errors = server.StandardError.ReadToEndAsync();
        // Xvfb writes the display number it took once it accepts connections.
        var line = server.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(15)) || string.IsNullOrWhiteSpace(line.Result))
        {
            Stop(server);
            throw new InvalidOperationException($"Xvfb did not start: {(errors.IsCompleted ? errors.Result : "no answer in 15 s")}");
        }
        return (server, ":" + line.Result.Trim());
    }

    public static string FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).Append("/usr/bin"))
        {
            string p = Path.Combine(dir, name);
            if (File.Exists(p)) return p;
        }
        return null;
    }

    public static void Stop(Process server)
    {
        if (server == null) return;
        try
        {
            if (!server.HasExited) { server.Kill(); server.WaitForExit(5000); }
        }
        catch (InvalidOperationException) { }
        server.Dispose();
    }

    public void Dispose() => Stop(_xvfb);
}

[CollectionDefinition(Name)]
public sealed class DisplayCollection : ICollectionFixture<DisplayFixture>
{
    public const string Name = "Display";
}
