using Wingrush.Engine;
using Wingrush.Game.Models;
using Wingrush.Game.Progress;

namespace Wingrush.Game.Tests.Progress;

/// <summary>Each car card shows a picture of that car's own model, drawn once and shared.</summary>
public class CarPictureTests
{
    // Pixels that are the paint colour under some light: a multiple of it, nothing else mixed in.
    private static int PaintLike(Color[] px, Color paint)
    {
        float pp = paint.r * paint.r + paint.g * paint.g + paint.b * paint.b;
        int n = 0;
        foreach (var p in px)
        {
            if (p.a < 0.99f) continue;
            float k = (p.r * paint.r + p.g * paint.g + p.b * paint.b) / pp;
            float dr = p.r - k * paint.r, dg = p.g - k * paint.g, db = p.b - k * paint.b;
            if (k is > 0.4f and < 1.3f && dr * dr + dg * dg + db * db < 0.006f) n++;
        }
        return n;
    }

    [Fact]
    public void Every_card_shows_its_own_cars_model_in_its_paint()
    {
        using var rig = new GarageRig();
        var pictures = new List<Color[]>();
        for (int i = 0; i < rig.Shop.Car_Buttons.Length; i++)
        {
            var image = rig.Shop.Car_Buttons[i].transform.Find("Picture")?.gameObject.GetComponent<Image>();
            Assert.NotNull(image);
            var sprite = image.sprite;
            Assert.Equal(SpriteKind.Pixels, sprite.kind);
            Assert.Same(GarageBuilder.CarPicture(i), sprite); // drawn once, shared by every garage
            var px = sprite.pixels;
            int opaque = px.Count(p => p.a > 0.5f);
            Assert.InRange(opaque, px.Length / 5, px.Length * 4 / 5);
            int paint = PaintLike(px, CarModels.Designs[i].Paint);
            Assert.True(paint > opaque / 12, $"car {i} ({CarModels.Designs[i].Name}): {paint} of {opaque} pixels in its paint");
            // The model spans the picture's width (it is fitted, not a dot in the middle).
            int left = Enumerable.Range(0, sprite.width).First(x => Enumerable.Range(0, sprite.height).Any(y => px[y * sprite.width + x].a > 0.5f));
            int right = Enumerable.Range(0, sprite.width).Last(x => Enumerable.Range(0, sprite.height).Any(y => px[y * sprite.width + x].a > 0.5f));
            Assert.True(right - left > sprite.width * 0.8f, $"car {i} spans {right - left} of {sprite.width} pixels");
            pictures.Add(px);
        }
        // Twelve different pictures.
        for (int a = 0; a < pictures.Count; a++)
            for (int b = a + 1; b < pictures.Count; b++)
                Assert.False(pictures[a].SequenceEqual(pictures[b]), $"cars {a} and {b} show the same picture");
    }
}
