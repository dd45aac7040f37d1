using System.Numerics;
using Wingrush.Engine;

namespace Wingrush.Game.Ui;

// The shop's pieces: item cards, price tags, the selected badge, and boxes and labels placed by an anchor.
public static partial class PanelKit
{
    /// <summary>A button with no label: an image that takes the pointer.</summary>
    public static Button PlainButton(Transform parent, string name, Color color, Sprite sprite, Action click)
    {
        var img = UI.CreateImage(parent, name, color, sprite);
        var b = img.gameObject.AddComponent<Button>();
        b.targetGraphic = img;
        if (click != null) b.onClick.AddListener(click);
        return b;
    }

    /// <summary>
    /// An item's card to tap, placed from its parent's bottom centre: its first child is the gold
    /// selection ring (around the card, hidden), then the card's face drawn over the ring's middle.
    /// </summary>
    public static Button ItemCard(Transform parent, string name, Action click, Vector2 position, Vector2 size, UiTheme theme)
    {
        var b = PlainButton(parent, name, theme.Card, theme.Round, click);
        b.GetComponent<UIRect>().SetPoint(new Vector2(0.5f, 0), position, size);
        var ring = UI.CreateImage(b.transform, "Highlight", theme.Gold, theme.Round);
        ring.raycastTarget = false;
        ring.rectTransform.SetFill(-10, -10, -10, -10);
        ring.gameObject.SetActive(false);
        var face = UI.CreateImage(b.transform, "Face", theme.Card, theme.Round);
        face.raycastTarget = false;
        return b;
    }

    private static readonly Sprite Tick = Sprite.FromShapes("tick",
        SpriteShape.Polygon(Color.White, new(0.2f, 0.52f), new(0.32f, 0.62f), new(0.45f, 0.45f), new(0.45f, 0.28f)),
        SpriteShape.Polygon(Color.White, new(0.45f, 0.28f), new(0.45f, 0.45f), new(0.72f, 0.78f), new(0.84f, 0.68f)));

    /// <summary>A tick in a card's top-right corner, hidden: the item selected for racing.</summary>
    public static GameObject SelectedBadge(Transform card, UiTheme theme)
    {
        var badge = UI.CreateImage(card, "Selected", theme.Done, Sprite.Ellipse);
        badge.raycastTarget = false;
        badge.rectTransform.SetPoint(new Vector2(1, 1), new Vector2(-4, -4), new Vector2(48, 48), new Vector2(1, 1));
        var mark = UI.CreateImage(badge.transform, "Tick", Color.White, Tick);
        mark.raycastTarget = false;
        badge.gameObject.SetActive(false);
        return badge.gameObject;
    }

    /// <summary>
    /// A gold price tag that buys when tapped, its object "{name}Tag", placed by <paramref name="anchor"/>
    /// (the parent's bottom centre unless told); <paramref name="action"/> is a word before the price
    /// ("UP"). Returns its price label, named <paramref name="name"/> (the tag is the label's parent).
    /// </summary>
    public static Text PriceTag(Transform parent, string name, Action buy, Vector2 position, Vector2 size, UiTheme theme,
        Vector2? anchor = null, string action = null)
    {
        var tag = PlainButton(parent, name + "Tag", theme.Gold, theme.Pill, buy);
        tag.GetComponent<UIRect>().SetPoint(anchor ?? new Vector2(0.5f, 0), position, size);
        float coin = size.Y * 0.56f;
        var icon = UI.CreateImage(tag.transform, "Coin", theme.TagCoin, Sprite.Ellipse);
        icon.raycastTarget = false;
        icon.rectTransform.SetPoint(new Vector2(0, 0.5f), new Vector2(coin * 0.5f + 12, 0), new Vector2(coin, coin));
        if (action != null)
        {
            var up = AnchoredLabel(tag.transform, "Action", action, (int)(size.Y * 0.42f), theme.GoldInk, new Vector2(0, 0.5f), new Vector2(coin + 24, 0), new Vector2(90, size.Y), TextAnchor.MiddleLeft, new Vector2(0, 0.5f));
            up.bold = true;
        }
        var label = AnchoredLabel(tag.transform, name, "", (int)(size.Y * 0.56f), theme.GoldInk, new Vector2(1, 0.5f), new Vector2(-14, 0), new Vector2(size.X - coin - 30, size.Y), TextAnchor.MiddleRight, new Vector2(1, 0.5f));
        label.bold = true;
        return label;
    }

    /// <summary>
    /// A display bar for a stat placed by <paramref name="anchor"/> of its parent: the theme's bar
    /// colours, and the segment of the next upgrade after the fill in the theme's done colour.
    /// </summary>
    public static StatBar StatBar(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, UiTheme theme, Vector2? pivot = null)
    {
        var slider = UI.CreateSlider(parent, name, theme.BarBack, theme.BarFill);
        UIRect.Of(slider.gameObject).SetPoint(anchor, position, size, pivot);
        // A display bar is never interactable; it must not look greyed out for that.
        slider.colors = slider.colors with { disabledColor = Color.White };
        var gain = UI.CreateImage(slider.transform, "Gain", theme.Done);
        gain.raycastTarget = false;
        var bar = slider.gameObject.AddComponent<StatBar>();
        bar.bar = slider;
        bar.gain = gain;
        bar.Show(0f, 0f);
        return bar;
    }

    /// <summary>A coloured box (the theme's round shape unless told) placed by <paramref name="anchor"/> of its parent.</summary>
    public static GameObject Box(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color, UiTheme theme,
        Vector2? pivot = null, Sprite sprite = null)
    {
        var img = UI.CreateImage(parent, name, color, sprite ?? theme.Round);
        img.rectTransform.SetPoint(anchor, position, size, pivot);
        return img.gameObject;
    }

    /// <summary>A one-line label placed by <paramref name="anchor"/> of its parent; a long text runs past its box rather than wrapping.</summary>
    public static Text AnchoredLabel(Transform parent, string name, string text, int size, Color color, Vector2 anchor, Vector2 position,
        Vector2 box, TextAnchor align, Vector2? pivot = null)
    {
        var t = UI.CreateText(parent, name, text, size, color, align);
        t.rectTransform.SetPoint(anchor, position, box, pivot);
        t.horizontalOverflow = HorizontalWrapMode.Overflow;
        return t;
    }
}
