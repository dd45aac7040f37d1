/*
 * Reads the window's pixels back into a CPU image and exports it; an IO or access error while
 * making the folder, or a failed export, is logged and returns false.
 */
using Raylib_cs;
using Wingrush.Engine;

namespace Wingrush.Desktop;

/// <summary>Writes what has been drawn into the window this frame (before it is shown) as a PNG.</summary>
internal static class Screenshot
{
    public static bool Save(string path)
    {
        try
        {
            // A bare "shot.png" gives an empty directory, which CreateDirectory would reject with
            // an exception.
            string dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Screenshot '{path}' not written: {e.Message}");
            return false;
        }
        // Shapes still queued in rlgl's batch would be missing from the pixels read next.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        // Unloading freed the pixels only; this local struct still holds its size.
        if (ok) Log.Info($"Screenshot written: {path} ({image.Width}x{image.Height})");
        else Log.Error($"Screenshot '{path}' not written");
        return ok;
    }
}
