/*
 * Measures the colours of the ride's hint and callout against three shades of snow, using the real
 * scene rather than copied colour values. The test starts the game in the toboggan scene, steps
 * once, and reads the colours from the ride's own components. Translucent colours are first
 * flattened with Over, then Contrast compares the luminances. The box needs at least 3:1 and text
 * at least 4.5:1.
 */
using Wingrush.Engine;
using Wingrush.Game.Platform;
using Wingrush.Game.Scenes;
using Wingrush.Game.Toboggan;

namespace Wingrush.Game.Tests.Toboggan;

/// <summary>The ride's words over the snow: the steering hint and the "Thrown off!" callout must read on white.</summary>
public class TobogganContrastTests
{
    // Relative luminance and contrast ratio as the web's accessibility guidelines define them.
    private static double Channel(float c) => c <= 0.03928 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
    private static double Luminance(Color c) => 0.2126 * Channel(c.r) + 0.7152 * Channel(c.g) + 0.0722 * Channel(c.b);
    /// <summary>
    /// The lighter luminance goes on top, so argument order doesn't matter. Equal colours give 1,
    /// and white on black gives 1.05 / 0.05 = 21.
    /// </summary>
    private static double Contrast(Color x, Color y)
    {
        double a = Luminance(x), b = Luminance(y);
        return (Math.Max(a, b) + 0.05) / (Math.Min(a, b) + 0.05);
    }
    /// <summary>
    /// Blends by the top colour's alpha and makes the result opaque: black at alpha 0.5 over white
    /// becomes mid grey.
    /// </summary>
    private static Color Over(Color top, Color under) => Color.Lerp(under, top, top.a) with { a = 1f };

    // The snow as lit on screen: from pure white to the valley's pale blue.
    public static TheoryData<uint> Snow => new() { 0xFFFFFF, 0xEAF1F7, 0xDDE8F1 };

    [Theory]
    [MemberData(nameof(Snow))]
    public void Hint_box_stands_out_of_the_snow_and_its_words_and_the_callout_read_on_it(uint snowRgb)
    {
        var snow = Color.Hex(snowRgb);
        using var host = new HeadlessHost();
        File.WriteAllText(Path.Combine(host.World.DataFolder, TestConsentService.DefaultFileName), "{\"choice\":\"consent\"}");
        TestAdNetwork.Install(host.World, new TestAdNetworkOptions { FillRate = 0 });
        GameBuild.Create(new GameOptions { DataFolder = host.World.DataFolder, Seed = 3, StartScene = TobogganScene.Name }, _ => host.World);
        host.Step();
        var ride = host.World.Scenes.FindFirst<TobogganRide>();

        var box = ride.hint.GetComponent<Image>();
        var words = ride.hint.GetComponentInChildren<Text>();
        // The words lie on the box, so they're measured against the box as tinted by the snow
        // behind it.
        var boxOnSnow = Over(box.color, snow);
        Assert.True(Contrast(boxOnSnow, snow) >= 3.0, $"the hint box is {Contrast(boxOnSnow, snow):F2}:1 against the snow");
        Assert.True(Contrast(words.color, boxOnSnow) >= 4.5, $"the hint is {Contrast(words.color, boxOnSnow):F2}:1 on its box");

        var callout = ride.callout;
        Assert.Equal("Thrown off!", callout.text);
        // The callout has no box, so its colour is compared with the snow directly.
        Assert.True(Contrast(callout.color, snow) >= 4.5, $"the callout is {Contrast(callout.color, snow):F2}:1 on the snow");
        Assert.True(callout.shadowColor.a > 0.3f, "the callout has no shadow to hold it over a bright sky");
    }
}
