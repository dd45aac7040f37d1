using Wingrush.Desktop.Tests.Fixtures;

namespace Wingrush.Desktop.Tests;

/// <summary>The interface font drawn by the real host: the characters of the racers' and cars' names, not "?".</summary>
public class FontWindowTests : WindowTest
{
    public FontWindowTests(DisplayFixture display) : base(display) { }

    // White letters over the pale sky the host draws behind an empty scene.
    private static bool Ink((byte R, byte G, byte B, byte A) p) => p.R > 238 && p.G > 238 && p.B > 248;

    [SkippableFact]
    public void A_c_with_caron_is_drawn_as_its_own_letter_not_as_the_fallback_question_mark()
    {
        using var run = HostRun.Fixture(Display, "glyphs", HostRun.Scripted(5, "--screenshot", "{shot}"));
        run.AssertSucceeded();
        // The font shipped with the game, not whatever the machine has.
        Assert.Contains($"Font: DejaVuSans ({Fonts.ShippedFile})", run.Log);
        var shot = run.Screenshot();
        // The three letters sit in the window's thirds (the canvas is 1080 wide: 360 a letter).
        int third = shot.Width / 3;
        bool[,] Mask(int k)
        {
            var m = new bool[third, shot.Height];
            for (int y = 0; y < shot.Height; y++)
            for (int x = 0; x < third; x++) m[x, y] = Ink(shot[k * third + x, y]);
            return m;
        }
        int Differ(bool[,] a, bool[,] b)
        {
            int n = 0;
            foreach (var (x, y) in Enumerable.Range(0, third).SelectMany(x => Enumerable.Range(0, shot.Height).Select(y => (x, y)))) if (a[x, y] != b[x, y]) n++;
            return n;
        }
        var caron = Mask(0);
        var question = Mask(1);
        var plain = Mask(2);
        int inkCaron = caron.Cast<bool>().Count(b => b), inkPlain = plain.Cast<bool>().Count(b => b);
        Assert.True(inkPlain > 200, $"the plain c has {inkPlain} lit pixels: nothing drawn");
        Assert.True(Differ(caron, question) > inkCaron / 3, "č is drawn as the font's '?'");
        // A c with a mark above it: more ink than the bare c, and all of the c's ink is in it.
        Assert.InRange(inkCaron, inkPlain * 1.1, inkPlain * 2.0);
        Assert.True(Differ(caron, plain) < inkCaron * 0.6, "č doesn't look like a c with a caron");
    }
}
