using System.Numerics;
using Wingrush.Engine;

namespace Wingrush.Game.Ui;

/// <summary>
/// The interface kit: builders of every panel's parts in one style. Here the race and menu panels'
/// white rounded cards with a soft shadow, ink titles, a blue filled button for the main choice and
/// an outlined one for the other, labels with a shadow where they sit over the race; the menu's
/// tiles, dialogs and bound switches and the garage's item cards, price tags and tabs beside it.
/// Positions are canvas pixels from the parent's centre unless an anchor is given.
/// </summary>
public static partial class PanelKit
{
    public const float ButtonHeight = 150f;

    /// <summary>A full-screen dimmed backdrop that takes every press, so nothing behind a panel is hit.</summary>
    public static Image Backdrop(Transform parent, string name, Color color)
    {
        var img = UI.CreateImage(parent, name, color);
        img.rectTransform.SetFill();
        return img;
    }

    /// <summary>A centred card; returns the card's object (its children lay out inside it).</summary>
    public static GameObject Card(Transform parent, string name, Vector2 size, Vector2 position = default)
    {
        var holder = UI.CreateRect(parent, name);
        holder.SetPoint(new Vector2(0.5f, 0.5f), position, size);
        var shadow = UI.CreateImage(holder.transform, "Shadow", new Color(0f, 0f, 0f, 0.28f), UiArt.CardShape);
        shadow.rectTransform.SetFill(-6f, -18f, -6f, 2f);
        shadow.raycastTarget = false;
        var face = UI.CreateImage(holder.transform, "Face", UiArt.Card, UiArt.CardShape);
        face.rectTransform.SetFill();
        return holder.gameObject;
    }

    public static Text Label(Transform parent, string name, string text, int size, Color color, Vector2 position, Vector2 box,
        bool bold = false, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var t = UI.CreateText(parent, name, text, size, color, alignment);
        t.rectTransform.SetPoint(new Vector2(0.5f, 0.5f), position, box);
        t.bold = bold;
        return t;
    }

    /// <summary>A bold white label with a shadow, for texts drawn straight over the race.</summary>
    public static Text OverlayLabel(Transform parent, string name, string text, int size, Vector2 anchor, Vector2 position, Vector2 box)
    {
        var t = UI.CreateText(parent, name, text, size, Color.White);
        t.rectTransform.SetPoint(anchor, position, box);
        t.bold = true;
        t.shadowColor = UiArt.TextShadow;
        t.shadowDistance = new Vector2(0f, MathF.Max(3f, size * 0.06f));
        t.horizontalOverflow = HorizontalWrapMode.Overflow;
        return t;
    }

    /// <summary>The main choice: a filled accent button with a white label; pressed, it darkens.</summary>
    public static Button Primary(Transform parent, string name, string label, Action onClick, Vector2 position, float width = 640f)
    {
        var b = UI.CreateButton(parent, name, label, UiArt.Accent, onClick, 58, Color.White, UiArt.ButtonShape);
        b.rectTransform().SetPoint(new Vector2(0.5f, 0.5f), position, new Vector2(width, ButtonHeight));
        b.colors = PressColors(0.72f);
        Bold(b);
        return b;
    }

    /// <summary>The other choice: an accent outline on white with an accent label.</summary>
    public static Button Secondary(Transform parent, string name, string label, Action onClick, Vector2 position, float width = 640f)
    {
        var rim = UI.CreateImage(parent, name, UiArt.Accent, UiArt.ButtonShape);
        rim.rectTransform.SetPoint(new Vector2(0.5f, 0.5f), position, new Vector2(width, ButtonHeight));
        var inner = UI.CreateImage(rim.transform, "Inner", UiArt.Card, Sprite.RoundedRect(UiArt.ButtonRadius - 6f));
        inner.rectTransform.SetFill(6f, 6f, 6f, 6f);
        var text = UI.CreateText(rim.transform, "Text", label, 54, UiArt.Accent);
        text.bold = true;
        var b = rim.gameObject.AddComponent<Button>();
        b.targetGraphic = inner;
        b.colors = PressColors(0.84f);
        if (onClick != null) b.onClick.AddListener(onClick);
        return b;
    }

    /// <summary>A quiet text button (a way out that is not the main choice).</summary>
    public static Button TextButton(Transform parent, string name, string label, Action onClick, Vector2 position, float width = 520f)
    {
        var hit = UI.CreateImage(parent, name, UiArt.Quiet, UiArt.ButtonShape);
        hit.rectTransform.SetPoint(new Vector2(0.5f, 0.5f), position, new Vector2(width, 120f));
        var text = UI.CreateText(hit.transform, "Text", label, 50, UiArt.Muted);
        text.bold = true;
        var b = hit.gameObject.AddComponent<Button>();
        b.targetGraphic = hit;
        b.colors = PressColors(0.84f);
        if (onClick != null) b.onClick.AddListener(onClick);
        return b;
    }

    /// <summary>The round pause button with its sign, pinned by its top-right corner at <paramref name="fromTopRight"/> of its parent's.</summary>
    public static Button PauseButton(Transform parent, string name, Action onClick, Vector2 fromTopRight, float size = 140f)
    {
        var b = UI.CreateButton(parent, name, "", UiArt.Shade, onClick, sprite: UiArt.ButtonShape);
        UIRect.Of(b.gameObject).SetPoint(new Vector2(1f, 1f), fromTopRight, new Vector2(size, size), new Vector2(1f, 1f));
        Picture(b.transform, "Sign", UiArt.PauseSign, Vector2.Zero, new Vector2(size * 5f / 7f, size * 5f / 7f));
        return b;
    }

    /// <summary>
    /// A small pause card, hidden: a dimmed backdrop that takes every press, a card titled
    /// <paramref name="title"/> with Resume, then <paramref name="other"/> and <paramref name="quiet"/>
    /// (a way out). It takes the keys while it is on top: the focus starts on Resume, and Esc and P resume.
    /// </summary>
    public static PauseCard PauseCard(Transform parent, string name, string title, string other, Action onOther, string quiet, Action onQuiet,
        out Button otherButton, out Button quietButton)
    {
        var backdrop = Backdrop(parent, name, UiArt.Dim);
        var pause = backdrop.gameObject.AddComponent<PauseCard>();
        var card = Card(backdrop.transform, "Card", new Vector2(880f, 860f));
        Label(card.transform, "Title", title, 84, UiArt.Ink, new Vector2(0f, 290f), new Vector2(700f, 140f), bold: true);
        pause.resumeButton = Primary(card.transform, "Resume", "Resume", pause.Resume, new Vector2(0f, 100f));
        otherButton = Secondary(card.transform, ObjectName(other), other, onOther, new Vector2(0f, -80f));
        quietButton = TextButton(card.transform, ObjectName(quiet), quiet, onQuiet, new Vector2(0f, -260f));
        FocusScope.Add(backdrop.gameObject, pause.resumeButton, pause.resumeButton).alsoBack = Key.P;
        backdrop.gameObject.SetActive(false);
        return pause;
    }

    // "New chute" names its button "NewChute".
    private static string ObjectName(string label) => string.Concat(label.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(w => char.ToUpperInvariant(w[0]) + w[1..]));

    public static Image Picture(Transform parent, string name, Sprite sprite, Vector2 position, Vector2 size, Color? tint = null)
    {
        var img = UI.CreateImage(parent, name, tint ?? Color.White, sprite);
        img.rectTransform.SetPoint(new Vector2(0.5f, 0.5f), position, size);
        img.raycastTarget = false;
        return img;
    }

    private static ColorBlock PressColors(float pressed) => new()
    {
        normalColor = Color.White,
        highlightedColor = new Color(0.94f, 0.95f, 0.98f),
        pressedColor = new Color(pressed, pressed, pressed),
        disabledColor = new Color(0.7f, 0.7f, 0.7f, 0.5f),
    };

    private static void Bold(Button b)
    {
        var t = b.GetComponentInChildren<Text>();
        if (t != null) t.bold = true;
    }

    private static UIRect rectTransform(this Button b) => UIRect.Of(b.gameObject);
}
