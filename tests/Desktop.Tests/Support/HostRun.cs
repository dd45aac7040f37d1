using System.Diagnostics;
using System.Text.Json;

namespace Wingrush.Desktop.Tests.Support;

/// <summary>
/// One run of the host as a separate process, the way a player starts it: the game
/// (Wingrush.Desktop.dll) or a test scene (this assembly's own entry point, see FixtureProgram).
/// Each run gets a fresh data folder, deleted afterwards.
/// </summary>
public sealed class HostRun : IDisposable
{
    public const string FixedStep = "0.0166667";
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);

    public int ExitCode { get; private set; }
    public string Output { get; private set; } = "";
    public string Errors { get; private set; } = "";
    public string DataDir { get; }
    public string ScreenshotPath => Path.Combine(DataDir, "shot.png");
    public string LogPath => Path.Combine(DataDir, "log.txt");
    public string Log => ReadShared(LogPath);
    public string[] LogLines => File.Exists(LogPath) ? File.ReadAllLines(LogPath) : Array.Empty<string>();

    private HostRun()
    {
        DataDir = Path.Combine(Path.GetTempPath(), "wingrush-window-" + Guid.NewGuid().ToString("N"));
    }

    /// <summary>The game itself.</summary>
    public static HostRun Game(string display, params string[] args) => Start(GameDll, display, args, null);

    /// <summary>The game on a data folder prepared first (progress, consent) by <paramref name="seed"/>.</summary>
    public static HostRun Game(string display, Action<string> seed, params string[] args) => Start(GameDll, display, args, seed);

    /// <summary>
    /// The game, sent <paramref name="signal"/> ("INT", "TERM") once <paramref name="ready"/> holds
    /// (polled on the run's files), as a terminal's Ctrl+C or a kill would.
    /// </summary>
    public static HostRun GameSignalled(string display, string signal, Func<HostRun, bool> ready, params string[] args) =>
        Start(GameDll, display, args, null, whileRunning: (p, run) =>
        {
            var until = DateTime.UtcNow + TimeSpan.FromSeconds(60);
            while (!p.HasExited && !ready(run) && DateTime.UtcNow < until) Thread.Sleep(100);
            Thread.Sleep(1000); // a second of frames after that
            if (p.HasExited) return;
            using var kill = Process.Start("kill", new[] { "-" + signal, p.Id.ToString() })!;
            kill.WaitForExit();
        });

    /// <summary>The game, with <paramref name="whileRunning"/> done beside it while it runs (a second start, a kill).</summary>
    public static HostRun GameWhile(string display, Action<Process, HostRun> whileRunning, params string[] args) =>
        Start(GameDll, display, args, null, whileRunning: whileRunning);

    /// <summary>The game on a prepared data folder, with <paramref name="whileRunning"/> acting on it (a player's hands) before it is waited for.</summary>
    public static HostRun GameWhile(string display, Action<string> seed, Action<Process, HostRun> whileRunning, params string[] args) =>
        Start(GameDll, display, args, seed, whileRunning: whileRunning);

    /// <summary>A test scene on a prepared data folder, with <paramref name="whileRunning"/> acting on it before it is waited for.</summary>
    public static HostRun FixtureWhile(string display, string fixture, Action<string> seed, Action<Process, HostRun> whileRunning, params string[] args) =>
        Start(typeof(HostRun).Assembly.Location, display, new[] { fixture }.Concat(args).ToArray(), seed, whileRunning: whileRunning);

    /// <summary>The game with its process set up further first (environment, the user it runs as).</summary>
    public static HostRun GameWith(Action<ProcessStartInfo> setup, string display, Action<string> seed, params string[] args) =>
        Start(GameDll, display, args, seed, setup);

    /// <summary>
    /// Makes the process run as user "nobody", so file permissions bind even when the tests run as
    /// root (through setpriv); its data folder is opened to that user.
    /// </summary>
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public static void AsNobody(ProcessStartInfo psi, string dataDir)
    {
        Directory.CreateDirectory(dataDir);
        File.SetUnixFileMode(dataDir, (UnixFileMode)0x1FF);
        psi.Environment["HOME"] = dataDir;
        if (Environment.UserName != "root") return;
        var args = psi.ArgumentList.ToList();
        psi.ArgumentList.Clear();
        foreach (var a in new[] { "--reuid=65534", "--regid=65534", "--clear-groups", "--", psi.FileName }.Concat(args)) psi.ArgumentList.Add(a);
        psi.FileName = "setpriv";
    }

    /// <summary>A test scene built by <see cref="Fixtures.FixtureProgram"/>.</summary>
    public static HostRun Fixture(string display, string fixture, params string[] args) =>
        Fixture(display, fixture, null, args);

    /// <summary>
    /// A test scene with files written into its data folder first (name to text): saved settings,
    /// input scripts. An argument "{data}/NAME" names a file in that folder.
    /// </summary>
    public static HostRun Fixture(string display, string fixture, IReadOnlyDictionary<string, string> files, params string[] args) =>
        Start(typeof(HostRun).Assembly.Location, display, new[] { fixture }.Concat(args).ToArray(),
            files == null ? null : dir => { foreach (var (name, text) in files) File.WriteAllText(Path.Combine(dir, name), text); });

    /// <summary>The consent dialog's answer as the game keeps it: with it in the data folder the dialog stays away.</summary>
    public const string ConsentFile = Wingrush.Game.Platform.TestConsentService.DefaultFileName;
    public const string ConsentGiven = "{\"choice\":\"consent\"}";

    /// <summary>The picture a fixture's <c>--shots</c> wrote of a frame.</summary>
    public string ShotPath(int frame) => Path.Combine(DataDir, Fixtures.ShotLayer.FileName(frame));

    public PngImage Shot(int frame)
    {
        string path = ShotPath(frame);
        Assert.True(File.Exists(path), $"no picture of frame {frame} was written\n{Describe()}");
        return PngImage.Load(path);
    }

    public string PathIn(string name) => Path.Combine(DataDir, name);

    /// <summary>The lines of the trace the run wrote (<c>--trace {data}/trace.jsonl</c>), one JSON object a frame.</summary>
    public List<JsonElement> TraceLines(string name = "trace.jsonl") =>
        File.ReadLines(PathIn(name)).Where(l => l.Length > 0).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();

    /// <summary>A scripted run: N frames at a fixed step with a screenshot of the last one.</summary>
    public static string[] Scripted(int frames, params string[] more) =>
        new[] { "--frames", frames.ToString(), "--fixed-step", FixedStep }.Concat(more).ToArray();

    public static string GameDll
    {
        get
        {
            // The test project references the host, so the build puts it (with its deps and runtime config) beside us.
            string beside = Path.Combine(AppContext.BaseDirectory, "Wingrush.Desktop.dll");
            if (File.Exists(beside) && File.Exists(Path.ChangeExtension(beside, ".runtimeconfig.json"))) return beside;
            throw new FileNotFoundException($"Wingrush.Desktop.dll is not beside the tests in {AppContext.BaseDirectory}; build the test project");
        }
    }

    private static HostRun Start(string dll, string display, string[] args, Action<string> seed, Action<ProcessStartInfo> setup = null,
        Action<Process, HostRun> whileRunning = null)
    {
        // On a loaded machine shared by several test runs, connecting to a display that is there
        // now and then fails; such a run is no test of the game, so it runs again from scratch.
        for (int attempt = 1; ; attempt++)
        {
            var run = StartOnce(dll, display, args, seed, setup, whileRunning);
            if (attempt >= 3 || !DisplayRefused(run, display)) return run;
            run.Dispose();
            Thread.Sleep(500 * attempt);
        }
    }

    private static bool DisplayRefused(HostRun run, string display) =>
        display != null && display.StartsWith(':') && int.TryParse(display[1..], out int n)
        && File.Exists($"/tmp/.X11-unix/X{n}") && run.Errors.Contains("X11: Failed to open display", StringComparison.Ordinal);

    private static HostRun StartOnce(string dll, string display, string[] args, Action<string> seed, Action<ProcessStartInfo> setup,
        Action<Process, HostRun> whileRunning)
    {
        var run = new HostRun();
        if (seed != null) { Directory.CreateDirectory(run.DataDir); seed(run.DataDir); }
        var psi = new ProcessStartInfo(DotnetPath()) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add("exec");
        psi.ArgumentList.Add(dll);
        bool hasDataDir = false;
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a == "{shot}" ? run.ScreenshotPath
                : a.StartsWith("{data}/", StringComparison.Ordinal) ? run.PathIn(a["{data}/".Length..]) : a);
            hasDataDir |= a == "--data-dir";
        }
        if (!hasDataDir) { psi.ArgumentList.Add("--data-dir"); psi.ArgumentList.Add(run.DataDir); }
        if (display != null) psi.Environment["DISPLAY"] = display;
        else psi.Environment.Remove("DISPLAY");
        setup?.Invoke(psi);

        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        whileRunning?.Invoke(p, run);
        if (!p.WaitForExit(Timeout))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            throw new TimeoutException($"the host did not finish in {Timeout.TotalSeconds} s: {string.Join(' ', args)}\n{stderr.Result}");
        }
        run.ExitCode = p.ExitCode;
        run.Output = stdout.Result;
        run.Errors = stderr.Result;
        return run;
    }

    private static string DotnetPath()
    {
        string self = Environment.ProcessPath;
        if (self != null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        string root = Environment.GetEnvironmentVariable("DOTNET_ROOT");
        if (!string.IsNullOrEmpty(root) && File.Exists(Path.Combine(root, "dotnet"))) return Path.Combine(root, "dotnet");
        return "dotnet";
    }

    public PngImage Screenshot()
    {
        Assert.True(File.Exists(ScreenshotPath), $"no screenshot was written\n{Describe()}");
        return PngImage.Load(ScreenshotPath);
    }

    /// <summary>Exit code, log and console output, for assertion messages.</summary>
    public string Describe() => $"exit code {ExitCode}\n--- log.txt\n{Log}\n--- stderr\n{Errors}";

    public void AssertSucceeded()
    {
        Assert.True(ExitCode == 0, $"the host failed\n{Describe()}");
        Assert.Contains("; 0 component exceptions", Log);
    }

    // The log may still be open for writing by the running game.
    private static string ReadShared(string path)
    {
        if (!File.Exists(path)) return "";
        try
        {
            using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            using var r = new StreamReader(f);
            return r.ReadToEnd();
        }
        catch (IOException) { return ""; }
    }

    public void Dispose()
    {
        try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
