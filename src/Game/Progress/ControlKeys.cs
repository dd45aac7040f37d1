using System.Text;
using Wingrush.Engine;

namespace Wingrush.Game.Progress;

/// <summary>
/// The game's remappable keys (its actions), their names on screen, and the player's bindings kept
/// in the settings store. The bindings themselves live in the engine's <see cref="KeyBindings"/>,
/// which every key read goes through; this loads them at start and saves each change.
/// </summary>
public static class ControlKeys
{
    /// <summary>Every action a key can be bound to, with its name on the keys panel, in the panel's order.</summary>
    public static readonly (Key Action, string Name)[] Actions =
    {
        (Key.Left, "Steer left"), (Key.Right, "Steer right"),
        (Key.A, "Steer left, 2nd"), (Key.D, "Steer right, 2nd"),
        (Key.Up, "Up"), (Key.Down, "Down"),
        (Key.Enter, "Confirm"), (Key.Space, "Confirm, 2nd"),
        (Key.Escape, "Back"), (Key.P, "Pause"),
    };

    // Keys that keep their own job: the host's full-screen key, the focus and text keys, the developer's keys.
    private static readonly Key[] Reserved = { Key.F11, Key.Tab, Key.Backspace, Key.F1, Key.F2, Key.F3 };

    /// <summary>Makes the actions remappable in <paramref name="bindings"/> and applies the stored bindings over the defaults.</summary>
    public static void Load(KeyBindings bindings)
    {
        foreach (var (a, _) in Actions) bindings.Define(a);
        bindings.Reserve(Reserved);
        bindings.Reset();
        foreach (var (action, value) in Entries(PlayerPrefs.GetString(PrefKeys.KeyBindings)))
            if (TryAction(action, out var a) && TryKey(value, out var k)) bindings.Bind(a, k);
        foreach (var (action, value) in Entries(PlayerPrefs.GetString(PrefKeys.PadBindings)))
        {
            if (!TryAction(action, out var a)) continue;
            if (value.Length == 0) bindings.ClearButton(a); // it gave its button to another action
            else if (Enum.TryParse<GamepadButton>(value, out var b) && !char.IsDigit(value[0])) bindings.BindButton(a, b);
        }
    }

    public static void Load(World world) => Load(world.Input.Bindings);

    /// <summary>Binds and saves; false for a key that keeps its own job.</summary>
    public static bool Bind(KeyBindings bindings, Key action, Key key)
    {
        if (!bindings.Bind(action, key)) return false;
        Save(bindings);
        return true;
    }

    public static void BindButton(KeyBindings bindings, Key action, GamepadButton button)
    {
        if (bindings.BindButton(action, button)) Save(bindings);
    }

    /// <summary>Every action back at its default key and button; the stored bindings go too.</summary>
    public static void Defaults(KeyBindings bindings)
    {
        bindings.Reset();
        PlayerPrefs.DeleteKey(PrefKeys.KeyBindings);
        PlayerPrefs.DeleteKey(PrefKeys.PadBindings);
    }

    /// <summary>Writes every action's key and button, or nothing when all are the defaults.</summary>
    public static void Save(KeyBindings bindings)
    {
        if (bindings.AreDefaults) { PlayerPrefs.DeleteKey(PrefKeys.KeyBindings); PlayerPrefs.DeleteKey(PrefKeys.PadBindings); return; }
        var keys = new StringBuilder();
        var pads = new StringBuilder();
        foreach (var (a, _) in Actions)
        {
            if (keys.Length > 0) { keys.Append(','); pads.Append(','); }
            keys.Append(a).Append('=').Append(bindings.KeyOf(a));
            pads.Append(a).Append('=');
            if (bindings.TryButtonOf(a, out var b)) pads.Append(b);
        }
        using var batch = PlayerPrefs.Batched();
        PlayerPrefs.SetString(PrefKeys.KeyBindings, keys.ToString());
        PlayerPrefs.SetString(PrefKeys.PadBindings, pads.ToString());
    }

    /// <summary>What is wrong with a stored "KeyBindings" text, or null when the game could have written it.</summary>
    public static string KeysProblem(string text) => Problem(text, value =>
        !TryKey(value, out var k) ? $"'{value}' is no key" : Array.IndexOf(Reserved, k) >= 0 ? $"'{value}' keeps its own job" : null);

    /// <summary>What is wrong with a stored "PadBindings" text, or null when the game could have written it.</summary>
    public static string ButtonsProblem(string text) => Problem(text, value =>
        value.Length == 0 || (Enum.TryParse<GamepadButton>(value, out _) && !char.IsDigit(value[0]) && value[0] != '-') ? null : $"'{value}' is no gamepad button");

    private static string Problem(string text, Func<string, string> valueProblem)
    {
        var actions = new HashSet<string>();
        var values = new HashSet<string>();
        foreach (var (action, value) in Entries(text))
        {
            if (!TryAction(action, out _)) return $"names '{action}', which is no action";
            if (!actions.Add(action)) return $"binds '{action}' twice";
            string wrong = valueProblem(value);
            if (wrong != null) return wrong;
            if (value.Length > 0 && !values.Add(value)) return $"gives '{value}' to two actions";
        }
        return null;
    }

    private static IEnumerable<(string Action, string Value)> Entries(string text)
    {
        if (string.IsNullOrEmpty(text)) yield break;
        foreach (var entry in text.Split(','))
        {
            int eq = entry.IndexOf('=');
            if (eq < 0) yield return (entry.Trim(), null);
            else yield return (entry[..eq].Trim(), entry[(eq + 1)..].Trim());
        }
    }

    private static bool TryAction(string name, out Key action)
    {
        foreach (var (a, _) in Actions)
            if (a.ToString() == name) { action = a; return true; }
        action = Key.None;
        return false;
    }

    private static bool TryKey(string name, out Key key)
    {
        key = Key.None;
        return !string.IsNullOrEmpty(name) && !char.IsDigit(name[0]) && name[0] != '-' && name[0] != '+'
            && Enum.TryParse(name, out key) && key != Key.None;
    }

    /// <summary>A key's name on screen.</summary>
    public static string KeyName(Key k) => k switch
    {
        Key.Left => "Left arrow", Key.Right => "Right arrow", Key.Up => "Up arrow", Key.Down => "Down arrow",
        Key.Escape => "Esc", Key.Backspace => "Backspace",
        >= Key.D0 and <= Key.D9 => ((int)(k - Key.D0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        Key.Comma => ",", Key.Period => ".", Key.Slash => "/", Key.Semicolon => ";", Key.Minus => "-", Key.Equal => "=",
        _ => k.ToString(),
    };

    /// <summary>A gamepad button's name on screen.</summary>
    public static string ButtonName(GamepadButton b) => b switch
    {
        GamepadButton.DPadLeft => "D-pad left", GamepadButton.DPadRight => "D-pad right",
        GamepadButton.DPadUp => "D-pad up", GamepadButton.DPadDown => "D-pad down",
        GamepadButton.LeftBumper => "LB", GamepadButton.RightBumper => "RB",
        GamepadButton.Start or GamepadButton.Select => b.ToString(),
        _ => b + " button",
    };

    /// <summary>What holds <paramref name="action"/> now, as the panel shows it: "Right arrow / D-pad right".</summary>
    public static string Describe(KeyBindings bindings, Key action) =>
        bindings.TryButtonOf(action, out var b) ? $"{KeyName(bindings.KeyOf(action))} / {ButtonName(b)}" : KeyName(bindings.KeyOf(action));
}
