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

        string xvfb = FindOnPath("Xvfb");
        if (xvfb == null) { SkipReason = "no display ($DISPLAY is not set) and no Xvfb on PATH (install the xvfb package)"; return; }

        var psi = new ProcessStartInfo(xvfb) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
        _xvfb = Process.Start(psi)!;
        var errors = _xvfb.StandardError.ReadToEndAsync();
        // Xvfb writes the display number it took once it accepts connections.
        var line = _xvfb.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(15)) || string.IsNullOrWhiteSpace(line.Result))
        {
            Stop();
            throw new InvalidOperationException($"Xvfb did not start: {(errors.IsCompleted ? errors.Result : "no answer in 15 s")}");
        }
        Display = ":" + line.Result.Trim();
    }

    private static string FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).Append("/usr/bin"))
        {
            string p = Path.Combine(dir, name);
            if (File.Exists(p)) return p;
        }
        return null;
    }

    private void Stop()
    {
        if (_xvfb == null) return;
        try
        {
            if (!_xvfb.HasExited) { _xvfb.Kill(); _xvfb.WaitForExit(5000); }
        }
        catch (InvalidOperationException) { }
        _xvfb.Dispose();
    }

    public void Dispose() => Stop();
}

[CollectionDefinition(Name)]
public sealed class DisplayCollection : ICollectionFixture<DisplayFixture>
{
    public const string Name = "Display";
}
