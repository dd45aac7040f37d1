using System.Numerics;
using Wingrush.Engine;

namespace Wingrush.Desktop.Tests.Fixtures;

/// <summary>
/// Place labels against the interface on black, seen from (0, 0, -10) along +Z: a white label
/// behind a translucent bar (the race's progress bar), a white one in the clear, a green one with
/// a magenta one straight behind it twice as far, and a blue one too far to read.
/// </summary>
public static class LabelsScene
{
    /// <summary>The bar's centre and size in canvas pixels from the canvas's centre (y up).</summary>
    public static readonly Vector2 BarAt = new(0f, 500f), BarSize = new(700f, 160f);
    /// <summary>Where the labels project, in canvas pixels from the canvas's top-left (y down).</summary>
    public static readonly Vector2 ClearAt = new(540f, 960f + 166f), PairAt = new(540f + 346f, 960f + 582f), TinyAt = new(540f - 520f, 960f + 166f);

    public static void Build()
    {
        var cam = FixtureScenes.AddCamera(null);
        cam.clearToSky = false;
        cam.backgroundColor = Color.Black;
        // 10 m ahead a canvas pixel is 2·tan(30°)·10 / 1920 m.
        float m = 2f * MathF.Tan(MathF.PI / 6f) * 10f / 1920f;
        Label("Behind the bar", "2nd", new Vector3(0f, BarAt.Y * m, 0f), Color.White, 1f);
        Label("In the clear", "4th", new Vector3(0f, -166f * m, 0f), Color.White, 1f);
        var near = new Vector3(346f * m, -582f * m, 0f);
        Label("Near", "3rd", near, FixtureScenes.Green, 1f);
        // Straight behind the near one: the same point on screen, half the size.
        Label("Far", "5th", new Vector3(0f, 0f, -10f) + (near - new Vector3(0f, 0f, -10f)) * 2f, FixtureScenes.Magenta, 1f);
        Label("Tiny", "6th", new Vector3(-520f * m, -166f * m, 0f), FixtureScenes.Blue, 0.05f);

        var canvas = UI.CreateCanvas("Hud", 1);
        var bar = UI.CreateImage(canvas.transform, "Bar", new Color(0.06f, 0.08f, 0.12f, 0.62f));
        bar.rectTransform.SetPoint(new Vector2(0.5f, 0.5f), BarAt, BarSize);
    }

    private static void Label(string name, string text, Vector3 at, Color colour, float size)
    {
        var holder = new GameObject(name);
        var label = UI.CreateLabel3D(holder.transform, "Label", text, at, size, colour);
        label.bold = true;
        label.outlineColor = new Color(0.05f, 0.05f, 0.08f, 0.9f);
        label.minPixelSize = 18f;
        label.maxPixelSize = 200f;
    }
}
