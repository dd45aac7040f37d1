using System.Numerics;
using Wingrush.Engine;

namespace Wingrush.Game.Ui;

// One of a few choices (the mode select's modes): an outlined button with a line saying what it is,
// shown filled with a tick once chosen.
public static partial class PanelKit
{
    public const string ChoiceTick = "Tick", ChoiceInner = "Inner", ChoiceText = "Text";

    /// <summary>
    /// An outlined choice at <paramref name="position"/> with <paramref name="explanation"/> in a
    /// line under it; not chosen until <see cref="SetChosen"/> says so.
    /// </summary>
    public static Button Choice(Transform parent, string name, string label, string explanation, Action onClick, Vector2 position, float width = 640f)
    {
        var b = Secondary(parent, name, label, onClick, position, width);
        var tick = Picture(b.transform, ChoiceTick, Tick, new Vector2(-width / 2f + 70f, 0f), new Vector2(64f, 64f));
        tick.gameObject.SetActive(false);
        Label(parent, name + "About", explanation, 38, UiArt.Muted, position - new Vector2(0f, ButtonHeight / 2f + 50f), new Vector2(width + 120f, 80f));
        return b;
    }

    /// <summary>Shows <paramref name="choice"/> as the one chosen (filled, white label, a tick) or as one of the others.</summary>
    public static void SetChosen(Button choice, bool chosen)
    {
        if (!choice.IsAlive()) return;
        var t = choice.transform;
        if (t.Find(ChoiceInner)?.gameObject.GetComponent<Image>() is Image inner) inner.color = chosen ? UiArt.Accent : UiArt.Card;
        if (t.Find(ChoiceText)?.gameObject.GetComponent<Text>() is Text text) text.color = chosen ? Color.White : UiArt.Accent;
        t.Find(ChoiceTick)?.gameObject.SetActive(chosen);
    }
}
