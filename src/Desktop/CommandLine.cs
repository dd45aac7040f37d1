namespace Wingrush.Desktop;

/// <summary>Reads the command line the way every entry point of the host does.</summary>
public static class CommandLine
{
    public const int BadUsage = 2;

    /// <summary>
    /// The options to run with, or an exit code: 0 after --help or --version, <see cref="BadUsage"/> after a
    /// bad option (with the reason on <paramref name="error"/>).
    /// </summary>
    public static int? Read(IReadOnlyList<string> args, TextWriter output, TextWriter error, out HostOptions options,
        Func<HostOptions, string> check = null)
    {
        var parsed = HostOptions.Parse(args);
        options = parsed.Options;
        if (parsed.Ok && options.Help)
        {
            output.Write(HostOptions.Usage);
            return 0;
        }
        if (parsed.Ok && options.Version)
        {
            output.WriteLine(BuildInfo.Line);
            return 0;
        }
        string problem = parsed.Error ?? check?.Invoke(options) ?? CheckDataDir(options.DataDir);
        if (problem == null) return null;
        error.WriteLine($"Wingrush: {problem}");
        error.WriteLine("Run with --help for the options.");
        options = null;
        return BadUsage;
    }

    private static string CheckDataDir(string dir)
    {
        try
        {
            Directory.CreateDirectory(dir);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return $"--data-dir: the folder '{dir}' can't be used: {e.Message}";
        }
    }
}
