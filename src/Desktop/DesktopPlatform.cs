/*
 * Gives the engine its desktop services: web links go to the system's browser launcher, and
 * reachability is answered by HostNetwork.
 */
using System.Diagnostics;
using Wingrush.Engine;

namespace Wingrush.Desktop;

/// <summary>Links open in the desktop's browser; reachability is whether any network is up.</summary>
public sealed class DesktopPlatform : IPlatform
{
    public void OpenUrl(string url)
    {
        // Relative addresses and other schemes, such as file: or mailto:, stop here, so they never
        // reach the launcher.
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            Log.Warning($"Open link: '{url}' is not a web address; not opened");
            return;
        }
        Log.Info($"Open link: {uri.AbsoluteUri}");
        try
        {
            // Windows finds the default browser itself through shell execution. Elsewhere a
            // launcher program is started, and ArgumentList passes the address as one argument
            // without any quoting.
            var psi = OperatingSystem.IsWindows() ? new ProcessStartInfo(uri.AbsoluteUri) { UseShellExecute = true }
                : new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
            if (!OperatingSystem.IsWindows()) psi.ArgumentList.Add(uri.AbsoluteUri);
            Process.Start(psi)?.Dispose();
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warning($"Open link: no browser could be started ({e.Message})");
        }
    }

    public NetworkReachability Reachability() => HostNetwork.Reachability();
}
