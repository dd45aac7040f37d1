namespace Wingrush.Engine;

/// <summary>
/// Which key and which gamepad button hold each of the game's remappable keys (its actions: steer
/// left, pause, ...). Every key the game reads comes through here, so a binding applies to every
/// component at once: <see cref="InputState"/> turns each key the window reports into the game key
/// it is bound to. By default an action is held by the key of its own name and by the gamepad
/// button <see cref="InputState.KeyOf"/> gives it; a key that is no action holds itself. Binding a
/// key or button another action has swaps the two, so every action always keeps one key and no key
/// holds two actions.
/// </summary>
public sealed class KeyBindings
{
    private readonly List<Key> _actions = new();
    private readonly HashSet<Key> _reserved = new();
    private readonly Dictionary<Key, Key> _keyOf = new();             // action -> key
    private readonly Dictionary<Key, Key> _actionOfKey = new();       // key -> action
    private readonly Dictionary<Key, GamepadButton> _buttonOf = new(); // action -> button (absent: none)
    private readonly Dictionary<GamepadButton, Key> _actionOfButton = new();

    /// <summary>The remappable keys, in the order they were defined.</summary>
    public IReadOnlyList<Key> Actions => _actions;

    /// <summary>Raised after any binding changed.</summary>
    public event Action Changed;

    /// <summary>Makes <paramref name="action"/> remappable, at its default key and button.</summary>
    public void Define(Key action)
    {
        if (action == Key.None || _actions.Contains(action)) return;
        _actions.Add(action);
        _keyOf[action] = action;
        _actionOfKey[action] = action;
        foreach (var b in Enum.GetValues<GamepadButton>())
            if (InputState.KeyOf(b) == action) { _buttonOf[action] = b; _actionOfButton[b] = action; }
    }

    /// <summary>Keys that keep their own job and can't be given to an action (the host's full-screen key, text editing).</summary>
    public void Reserve(params Key[] keys) { foreach (var k in keys) _reserved.Add(k); }

    public bool IsAction(Key k) => _keyOf.ContainsKey(k);
    public bool CanBind(Key key) => key != Key.None && !_reserved.Contains(key);

    public Key KeyOf(Key action) => _keyOf.TryGetValue(action, out var k) ? k : action;
    public bool TryButtonOf(Key action, out GamepadButton button) => _buttonOf.TryGetValue(action, out button);

    /// <summary>The game key that <paramref name="key"/> (as the window names it) holds, or <see cref="Key.None"/> when its action moved to another key.</summary>
    public Key Lookup(Key key)
    {
        if (_actionOfKey.TryGetValue(key, out var action)) return action;
        return _keyOf.ContainsKey(key) ? Key.None : key;
    }

    /// <summary>The game key a gamepad button holds, or <see cref="Key.None"/> when it holds none.</summary>
    public Key LookupButton(GamepadButton button)
    {
        if (_actionOfButton.TryGetValue(button, out var action)) return action;
        var own = InputState.KeyOf(button);
        return _keyOf.ContainsKey(own) ? Key.None : own;
    }

    /// <summary>Gives <paramref name="action"/> the key <paramref name="key"/>; false (and nothing changes) for a key that can't be bound.</summary>
    public bool Bind(Key action, Key key)
    {
        if (!_keyOf.TryGetValue(action, out var old) || !CanBind(key)) return false;
        if (old == key) return true;
        if (_actionOfKey.TryGetValue(key, out var other))
        {
            _keyOf[other] = old;
            _actionOfKey[old] = other;
        }
        else _actionOfKey.Remove(old);
        _keyOf[action] = key;
        _actionOfKey[key] = action;
        Changed?.Invoke();
        return true;
    }

    /// <summary>Gives <paramref name="action"/> the gamepad button <paramref name="button"/>; the action that had it gets this one's old button (or none).</summary>
    public bool BindButton(Key action, GamepadButton button)
    {
        if (!_keyOf.ContainsKey(action)) return false;
        bool had = _buttonOf.TryGetValue(action, out var old);
        if (had && old == button) return true;
        if (_actionOfButton.TryGetValue(button, out var other))
        {
            if (had) { _buttonOf[other] = old; _actionOfButton[old] = other; }
            else _buttonOf.Remove(other);
        }
        else if (had) _actionOfButton.Remove(old);
        _buttonOf[action] = button;
        _actionOfButton[button] = action;
        Changed?.Invoke();
        return true;
    }

    /// <summary>Leaves <paramref name="action"/> without a gamepad button (the one it gave away).</summary>
    public void ClearButton(Key action)
    {
        if (!_buttonOf.Remove(action, out var old)) return;
        _actionOfButton.Remove(old);
        Changed?.Invoke();
    }

    /// <summary>Every action back at its default key and button.</summary>
    public void Reset()
    {
        var actions = _actions.ToArray();
        _actions.Clear();
        _keyOf.Clear(); _actionOfKey.Clear(); _buttonOf.Clear(); _actionOfButton.Clear();
        foreach (var a in actions) Define(a);
        Changed?.Invoke();
    }

    /// <summary>Every action is at its default key and button.</summary>
    public bool AreDefaults
    {
        get
        {
            foreach (var a in _actions)
            {
                if (_keyOf[a] != a) return false;
                bool has = _buttonOf.TryGetValue(a, out var b);
                bool hadDefault = false;
                foreach (var d in Enum.GetValues<GamepadButton>())
                    if (InputState.KeyOf(d) == a) { hadDefault = true; if (!has || b != d) return false; }
                if (!hadDefault && has) return false;
            }
            return true;
        }
    }
}
