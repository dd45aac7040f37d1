using System.Globalization;

namespace Wingrush.Desktop;

/// <summary>Checks a --scene value against the build list before any window opens.</summary>
public static class StartScene
{
    /// <summary>Null when the value names a scene that can follow the boot scene; else the reason it can't.</summary>
    public static string Check(string value, IReadOnlyList<string> sceneNames)
    {
        if (value == null) return null;
        int last = sceneNames.Count - 1;
        string boot = sceneNames.Count > 0 ? sceneNames[0] : "";
        if (int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int index))
        {
            if (index == 0) return $"--scene 0 is the boot scene, which always runs first; give a scene from 1 to {last}";
            if (index < 0 || index > last) return $"--scene {index}: the build has scenes 1 to {last} after the boot scene";
            return null;
        }
        if (value == boot) return $"--scene {value} is the boot scene, which always runs first";
        for (int i = 1; i < sceneNames.Count; i++)
            if (sceneNames[i] == value) return null;
        return $"--scene: no scene named '{value}'; scenes: {string.Join(", ", sceneNames.Skip(1))}";
    }
}
