namespace Wingrush.Engine;

/// <summary>A list of actions an interface control calls (a button's click, a slider's change).</summary>
public sealed class UIEvent
{
    private readonly List<Action> _listeners = new();

    public int ListenerCount => _listeners.Count;
    public void AddListener(Action a) { if (a != null) _listeners.Add(a); }

    /// <summary>Binds an action that takes a value fixed per control (the car, level or mode index of a button).</summary>
    public Action AddListener<T>(Action<T> action, T argument)
    {
        if (action == null) return null;
        Action bound = () => action(argument);
        _listeners.Add(bound);
        return bound;
    }

    public void RemoveListener(Action a) => _listeners.Remove(a);
    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Calls every listener in the order added; a listener added during the call waits for the next one.</summary>
    public void Invoke()
    {
        switch (_listeners.Count)
        {
            case 0: return;
            case 1: _listeners[0](); return;
            default: foreach (var a in _listeners.ToArray()) a(); return;
        }
    }
}

/// <summary>A list of actions that take the control's new value.</summary>
public sealed class UIEvent<T>
{
    private readonly List<Action<T>> _listeners = new();

    public int ListenerCount => _listeners.Count;
    public void AddListener(Action<T> a) { if (a != null) _listeners.Add(a); }
    public void RemoveListener(Action<T> a) => _listeners.Remove(a);
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T value)
    {
        switch (_listeners.Count)
        {
            case 0: return;
            case 1: _listeners[0](value); return;
            default: foreach (var a in _listeners.ToArray()) a(value); return;
        }
    }
}
