using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Wingrush.Engine;
using Wingrush.Game.Core;

namespace Wingrush.Desktop;

/// <summary>
/// The interface font: DejaVu Sans, shipped with the game's content, so every machine lays the
/// texts out alike; a system TrueType font when the shipped one is missing or unreadable; else
/// raylib's built-in one. Glyphs are rasterised once, large, and scaled down when drawn.
/// </summary>
public sealed class Fonts : IDisposable
{
    /// <summary>Pixel height the TrueType glyphs are rasterised at.</summary>
    public const int RasterSize = 72;

    /// <summary>The font shipped beside the game's binaries (its licence beside it).</summary>
    public static string ShippedFile => Path.Combine(AppContext.BaseDirectory, "content", "fonts", "DejaVuSans.ttf");

    public Font Main { get; }
    public bool IsTrueType { get; }
    /// <summary>The font file, or null for raylib's built-in font.</summary>
    public string File { get; }

    private Fonts(Font font, bool trueType, string file) { Main = font; IsTrueType = trueType; File = file; }

    /// <summary>Loads the font; needs the window's GL context.</summary>
    public static Fonts Load()
    {
        int[] codepoints = null;
        foreach (string file in Candidates(ShippedFile, FindSystemFont))
        {
            // Every character the game's texts use, so a name like "Lena Kovač" isn't drawn with a "?".
            codepoints ??= TextCodepoints.ForGame();
            var font = Raylib.LoadFontEx(file, RasterSize, codepoints, codepoints.Length);
            if (Raylib.IsFontValid(font) && font.Texture.Id != Raylib.GetFontDefault().Texture.Id)
            {
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                Log.Info($"Font: {Path.GetFileNameWithoutExtension(file)} ({file})");
                return new Fonts(font, true, file);
            }
            Log.Warning($"Font: '{file}' could not be loaded");
        }
        Log.Info("Font: no TrueType font could be loaded; using raylib's built-in font");
        return new Fonts(Raylib.GetFontDefault(), false, null);
    }

    /// <summary>
    /// The font files to try, in order: the shipped one when it is there, then the system's,
    /// looked up only when the shipped one is missing or fails (the lookup starts fontconfig).
    /// </summary>
    internal static IEnumerable<string> Candidates(string shipped, Func<string> system)
    {
        if (System.IO.File.Exists(shipped)) yield return shipped;
        else Log.Warning($"Font file '{shipped}' not found; looking for a system font");
        string found = system();
        if (found != null && !string.Equals(found, shipped, StringComparison.Ordinal)) yield return found;
    }

    /// <summary>Spacing between letters that suits this font at a size.</summary>
    public float Spacing(float size) => IsTrueType ? 0f : size / 10f;

    /// <summary>Width and height of a line of text at a pixel size.</summary>
    public Vector2 Measure(string text, float size) =>
        string.IsNullOrEmpty(text) ? new Vector2(0f, size) : Raylib.MeasureTextEx(Main, text, size, Spacing(size));

    public void Draw(string text, Vector2 topLeft, float size, Raylib_cs.Color color)
    {
        if (!string.IsNullOrEmpty(text)) Raylib.DrawTextEx(Main, text, topLeft, size, Spacing(size), color);
    }

    /// <summary>The first of: fontconfig's sans font, DejaVu Sans, any TrueType font under the system font folders.</summary>
    public static string FindSystemFont()
    {
        string matched = FontconfigSans();
        if (matched != null) return matched;
        string[] roots = { "/usr/share/fonts", "/usr/local/share/fonts", Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".fonts"),
                           "/System/Library/Fonts", "/Library/Fonts", Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.Windows), "Fonts") };
        string any = null;
        foreach (var root in roots)
        {
            if (string.IsNullOrEmpty(root) || !Directory.Exists(root)) continue;
            IEnumerable<string> files;
            try { files = Directory.EnumerateFiles(root, "*.ttf", SearchOption.AllDirectories); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { continue; }
            foreach (var f in files)
            {
                string name = Path.GetFileName(f);
                if (name.Equals("DejaVuSans.ttf", StringComparison.OrdinalIgnoreCase)) return f;
                any ??= name.Contains("Sans", StringComparison.OrdinalIgnoreCase) ? f : null;
            }
        }
        return any;
    }

    private static string FontconfigSans()
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add("sans");
            using var p = Process.Start(psi);
            if (p == null) return null;
            var output = p.StandardOutput.ReadToEndAsync();
            if (!p.WaitForExit(3000)) { p.Kill(); return null; }
            string path = output.Result.Trim();
            bool trueType = path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase);
            return p.ExitCode == 0 && trueType && System.IO.File.Exists(path) ? path : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }

    public void Dispose()
    {
        if (IsTrueType) Raylib.UnloadFont(Main);
    }
}
