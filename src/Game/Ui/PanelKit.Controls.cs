using System.Numerics;
using Wingrush.Engine;

namespace Wingrush.Game.Ui;

// The menu's controls: tiles, small text buttons, dialogs and the settings switches.
public static partial class PanelKit
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>A square-ish outlined tile for a row of four (the menu's garage, levels, coins, store).</summary>
    public static Button Tile(Transform parent, string name, string label, Action onClick, Vector2 position)
    {
        var b = Secondary(parent, name, label, onClick, position, 230f);
        b.GetComponentInChildren<Text>().fontSize = 44;
        return b;
    }

    /// <summary>A small quiet text button for a row of four (privacy, rate us, more games, exit).</summary>
    public static Button SmallButton(Transform parent, string name, string label, Action onClick, Vector2 position)
    {
        var b = TextButton(parent, name, label, onClick, position, 230f);
        UIRect.Of(b.gameObject).sizeDelta = new Vector2(230f, 90f);
        b.GetComponentInChildren<Text>().fontSize = 38;
        return b;
    }

    /// <summary>A bold white label on a shaded pill, pinned by the corner <paramref name="corner"/> of its parent.</summary>
    public static Button PillButton(Transform parent, string name, string label, Action onClick, Vector2 corner, Vector2 position, Vector2 size, int fontSize)
    {
        var b = UI.CreateButton(parent, name, label, UiArt.Shade, onClick, fontSize, Color.White, UiArt.PillShape);
        UIRect.Of(b.gameObject).SetPoint(corner, position, size, corner);
        b.GetComponentInChildren<Text>().bold = true;
        return b;
    }

    /// <summary>A dialog: a dimmed backdrop that takes every press and a titled card; returns both.</summary>
    public static (GameObject panel, Transform card) Dialog(Transform root, string name, string title, Vector2 size)
    {
        var backdrop = Backdrop(root, name, UiArt.Dim);
        var card = Card(backdrop.transform, "Card", size);
        Label(card.transform, "Title", title, 72, UiArt.Ink, new Vector2(0f, size.Y / 2f - 110f), new Vector2(size.X - 80f, 100f), bold: true);
        return (backdrop.gameObject, card.transform);
    }

    /// <summary>
    /// A settings row at height <paramref name="y"/>: its name on the left and an on/off pill on the
    /// right bound to the setting (<paramref name="get"/>, <paramref name="set"/>). The pill's object
    /// is "{name}Switch", its looks "On" and "Off".
    /// </summary>
    public static Button Switch(Transform card, string name, string label, float y, Func<bool> get, Action<bool> set)
    {
        Label(card, name + "Label", label, 56, UiArt.Ink, new Vector2(-150f, y), new Vector2(460f, 110f), alignment: TextAnchor.MiddleLeft);
        var pill = UI.CreateImage(card, name + "Switch", UiArt.SwitchOff, UiArt.PillShape);
        pill.rectTransform.SetPoint(Centre, new Vector2(250f, y), new Vector2(240f, 110f));
        var b = pill.gameObject.AddComponent<Button>();
        b.targetGraphic = pill;
        var sw = pill.gameObject.AddComponent<SettingSwitch>();
        b.onClick.AddListener(sw.Toggle);
        sw.onLook = SwitchLook(pill.transform, "On", UiArt.Accent, "ON", Color.White);
        sw.offLook = SwitchLook(pill.transform, "Off", UiArt.SwitchOff, "OFF", UiArt.Muted);
        sw.Bind(get, set);
        return b;
    }

    private static GameObject SwitchLook(Transform pill, string name, Color color, string text, Color ink)
    {
        var look = UI.CreateImage(pill, name, color, UiArt.PillShape);
        look.rectTransform.SetFill();
        look.raycastTarget = false;
        var label = UI.CreateText(look.transform, "Text", text, 44, ink);
        label.bold = true;
        return look.gameObject;
    }

    /// <summary>
    /// A tab of a tab row, pinned <paramref name="x"/> from its parent's top centre: the open tab is
    /// the one that can't be pressed, and shows in the theme's gold, the others in its accent.
    /// </summary>
    public static Button Tab(Transform parent, string name, string text, float x, Action click, UiTheme theme)
    {
        var b = UI.CreateButton(parent, name, text, Color.White, click, fontSize: 44, sprite: theme.Pill);
        b.GetComponent<UIRect>().SetPoint(new Vector2(0.5f, 1), new Vector2(x, -230), new Vector2(320, 110));
        b.transform.GetChild(0).gameObject.GetComponent<Text>().bold = true;
        b.colors = new ColorBlock
        {
            normalColor = theme.Accent,
            highlightedColor = theme.Accent.Scale(1.15f),
            pressedColor = theme.Accent.Scale(0.8f),
            disabledColor = theme.Gold,
        };
        return b;
    }
}
