using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Wingrush.Engine;

namespace Wingrush.Desktop;

/// <summary>
/// The interface font: a system TrueType font when one is found (DejaVu Sans on Debian), else
/// raylib's built-in one. Glyphs are rasterised once, large, and scaled down when drawn.
/// </summary>
public sealed class Fonts : IDisposable
{
    /// <summary>Pixel height the TrueType glyphs are rasterised at.</summary>
    public const int RasterSize = 72;

    public Font Main { get; }
    public bool IsTrueType { get; }
    /// <summary>The font file, or null for raylib's built-in font.</summary>
    public string File { get; }

    private Fonts(Font font, bool trueType, string file) { Main = font; IsTrueType = trueType; File = file; }

    /// <summary>Loads the font; needs the window's GL context.</summary>
    public static Fonts Load()
    {
        string file = FindSystemFont();
        if (file != null)
        {
            var codepoints = Codepoints();
            var font = Raylib.LoadFontEx(file, RasterSize, codepoints, codepoints.Length);
            if (Raylib.IsFontValid(font) && font.Texture.Id != Raylib.GetFontDefault().Texture.Id)
            {
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                Log.Info($"Font: {Path.GetFileNameWithoutExtension(file)} ({file})");
                return new Fonts(font, true, file);
            }
            Log.Warning($"Font: '{file}' could not be loaded; using raylib's built-in font");
        }
        else Log.Info("Font: no TrueType font found; using raylib's built-in font");
        return new Fonts(Raylib.GetFontDefault(), false, null);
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

    // Latin-1 and the punctuation and symbols a game's labels use.
    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2192, 0x2191, 0x2193, 0x2605, 0x2713, 0x2715 });
        return list.ToArray();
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
