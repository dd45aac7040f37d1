using System.Reflection;

namespace Wingrush.Desktop;

/// <summary>Which build this is: the project's version and the commit it was built from.</summary>
public static class BuildInfo
{
    private static readonly Assembly Host = typeof(BuildInfo).Assembly;

    /// <summary>The version the project file sets (without the source revision the SDK may append).</summary>
    public static string Version
    {
        get
        {
            string v = Host.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
                ?? Host.GetName().Version?.ToString(3) ?? "unknown";
            int plus = v.IndexOf('+');
            return plus >= 0 ? v[..plus] : v;
        }
    }

    /// <summary>The short commit hash embedded at build time, or "unknown" when built without git.</summary>
    public static string Commit
    {
        get
        {
            string c = Host.GetCustomAttributes<AssemblyMetadataAttribute>().FirstOrDefault(a => a.Key == "Commit")?.Value;
            return string.IsNullOrWhiteSpace(c) ? "unknown" : c.Trim();
        }
    }

    /// <summary>What --version prints.</summary>
    public static string Line => $"Wingrush {Version} ({Commit})";
}
