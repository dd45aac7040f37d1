using Raylib_cs;
using Wingrush.Engine;

namespace Wingrush.Desktop;

/// <summary>Writes what has been drawn into the window this frame (before it is shown) as a PNG.</summary>
internal static class Screenshot
{
    public static unsafe bool Save(string path)
    {
        try
        {
            string dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Screenshot '{path}' not written: {e.Message}");
            return false;
        }
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        int width = image.Width, height = image.Height;
        // Encoded here and written by us: raylib's own export calls a file written in part (a full
        // disk) saved.
        byte[] png = null;
        int size = 0;
        fixed (byte* type = ".png\0"u8)
        {
            byte* data = Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
            if (data != null)
            {
                if (size > 0) png = new ReadOnlySpan<byte>(data, size).ToArray();
                Raylib.MemFree(data);
            }
        }
        Raylib.UnloadImage(image);
        if (png == null)
        {
            Log.Error($"Screenshot '{path}' not written: the picture couldn't be encoded as PNG");
            return false;
        }
        try { Write(path, png); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Screenshot '{path}' not written: {e.Message}");
            return false;
        }
        Log.Info($"Screenshot written: {path} ({width}x{height})");
        return true;
    }

    // Flushed to the disk before it counts as written; a picture written in part is removed.
    private static void Write(string path, byte[] png)
    {
        try
        {
            using var fs = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, bufferSize: 1);
            fs.Write(png);
            fs.Flush(flushToDisk: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (SafeFile.Probe(path, out _) == FileKind.Regular)
            {
                try { File.Delete(path); }
                catch (Exception d) when (d is IOException or UnauthorizedAccessException) { }
            }
            throw;
        }
    }
}
