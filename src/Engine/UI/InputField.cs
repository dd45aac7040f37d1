namespace Wingrush.Engine;

public enum InputContentType { Standard, IntegerNumber }

/// <summary>
/// A one-line text entry. A press on it gives it the keyboard; typed characters are added at the end,
/// Backspace removes the last one, Enter (or a press anywhere else) ends the edit and runs
/// <see cref="onEndEdit"/>. The text shows in <see cref="textComponent"/>; <see cref="placeholder"/>
/// shows while the text is empty.
/// </summary>
public sealed class InputField : Selectable
{
    private string _text = "";

    public Text textComponent;
    public Graphic placeholder;
    /// <summary>Most characters the text may hold; 0 for no limit.</summary>
    public int characterLimit;
    public InputContentType contentType = InputContentType.Standard;
    public readonly UIEvent<string> onValueChanged = new();
    public readonly UIEvent<string> onEndEdit = new();

    public bool isFocused { get; internal set; }

    /// <summary>The text; setting it cuts it to the limit, shows it and runs <see cref="onValueChanged"/> on a change.</summary>
    public string text { get => _text; set => SetText(value, true); }

    public void SetTextWithoutNotify(string value) => SetText(value, false);

    private void SetText(string value, bool notify)
    {
        value ??= "";
        if (characterLimit > 0 && value.Length > characterLimit) value = value[..characterLimit];
        bool changed = value != _text;
        _text = value;
        Refresh();
        if (changed && notify) World.Current?.Service<EventSystem>().Invoke(this, "onValueChanged", () => onValueChanged.Invoke(_text));
    }

    /// <summary>Gives the field the keyboard.</summary>
    public void ActivateInputField()
    {
        if (!IsInteractable()) return;
        World.Current?.Service<EventSystem>().Focus(this);
    }

    /// <summary>Takes the keyboard away, running <see cref="onEndEdit"/> if it had it.</summary>
    public void DeactivateInputField() => World.Current?.Service<EventSystem>().Unfocus(this);

    internal void Refresh()
    {
        if (textComponent != null) textComponent.text = _text;
        if (placeholder != null) placeholder.enabled = _text.Length == 0;
    }

    protected internal override void Awake() { base.Awake(); Refresh(); }
    protected internal override void OnDisable() { if (isFocused) DeactivateInputField(); }

    internal override void PointerDown(EventSystem es, System.Numerics.Vector2 p) => ActivateInputField();

    /// <summary>One frame of typing: printable characters, then the keys.</summary>
    internal void Type(EventSystem es, string typed, bool backspaceKey, bool enterKey)
    {
        var s = _text;
        bool backspaceSeen = false, enterSeen = false;
        foreach (char c in typed)
        {
            if (c == '\b') { backspaceSeen = true; if (s.Length > 0) s = s[..^1]; continue; }
            if (c == '\n' || c == '\r') { enterSeen = true; break; }
            if (char.IsControl(c)) continue;
            if (characterLimit > 0 && s.Length >= characterLimit) continue;
            if (!Accepts(s, c)) continue;
            s += c;
        }
        if (backspaceKey && !backspaceSeen && s.Length > 0) s = s[..^1];
        if (s != _text) text = s;
        if ((enterKey || enterSeen) && isFocused) DeactivateInputField();
    }

    private bool Accepts(string current, char c) => contentType switch
    {
        InputContentType.IntegerNumber => char.IsAsciiDigit(c) || (c == '-' && current.Length == 0),
        _ => true,
    };
}
