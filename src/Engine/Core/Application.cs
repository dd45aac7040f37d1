namespace Wingrush.Engine;

public enum NetworkReachability { NotReachable, ReachableViaCarrierDataNetwork, ReachableViaLocalAreaNetwork }

/// <summary>Application services: data folder, quitting, links, network, lifecycle notifications.</summary>
public static class Application
{
    private static World W => World.Current;
    public static string persistentDataPath => W.DataFolder;
    public static bool isFocused => W.IsFocused;
    public static bool isPaused => W.IsPaused;
    public static void Quit() => W.RequestQuit();
    public static void OpenURL(string url) => W.Platform.OpenUrl(url);
    public static NetworkReachability internetReachability => W.Platform.Reachability();
    public static int targetFrameRate { get; set; } = 60;
}

/// <summary>What the host machine offers beyond the engine: links and network state.</summary>
public interface IPlatform
{
    void OpenUrl(string url);
    NetworkReachability Reachability();
}

/// <summary>Headless platform: records links, reports a configurable network.</summary>
public sealed class HeadlessPlatform : IPlatform
{
    public readonly List<string> OpenedUrls = new();
    public NetworkReachability Network = NetworkReachability.ReachableViaLocalAreaNetwork;
    public void OpenUrl(string url) { OpenedUrls.Add(url); Log.Info($"Open link: {url}"); }
    public NetworkReachability Reachability() => Network;
}
