namespace Wingrush.Engine;

/// <summary>
/// Makes a panel work from the keyboard and the gamepad: while it shows (and no panel shown after
/// it does), the arrows and Tab move a visible focus between its controls, Enter and Space press
/// the focused one and Esc runs <see cref="onBack"/>. The focus starts on <see cref="firstSelected"/>
/// (else the first control in reading order) and is remembered while the panel stays up.
/// </summary>
public sealed class FocusScope : Component
{
    public Selectable firstSelected;
    /// <summary>What Esc does here: close the panel, go back, ask before quitting.</summary>
    public readonly UIEvent onBack = new();
    /// <summary>
    /// The control Esc presses here, in place of <see cref="onBack"/>: a key does only what a
    /// control on screen could do, so while this one is hidden or can't be pressed Esc does nothing.
    /// </summary>
    public Selectable backControl;
    /// <summary>One more key that goes back here (the race's pause panel resumes on P as on Esc).</summary>
    public Key alsoBack = Key.None;
    /// <summary>A scope drawn over every panel (a notice above the whole game) answers before newer ones of a lower layer.</summary>
    public int layer;

    /// <summary>Gives <paramref name="panel"/> a scope with its first control and its way back (either may be null).</summary>
    public static FocusScope Add(GameObject panel, Selectable first = null, Action back = null)
    {
        var scope = panel.AddComponent<FocusScope>();
        scope.firstSelected = first;
        if (back != null) scope.onBack.AddListener(back);
        return scope;
    }

    /// <summary>Gives <paramref name="panel"/> a scope whose way back is pressing <paramref name="back"/> (when it shows).</summary>
    public static FocusScope Add(GameObject panel, Selectable first, Selectable back)
    {
        var scope = panel.AddComponent<FocusScope>();
        scope.firstSelected = first;
        scope.backControl = back;
        return scope;
    }

    internal Selectable remembered;
    internal long activatedAt;

    protected internal override void OnEnable()
    {
        remembered = null;
        World.Current?.Service<KeyboardFocus>().Push(this);
    }

    protected internal override void OnDisable() => World.Current?.Service<KeyboardFocus>().Remove(this);
}
