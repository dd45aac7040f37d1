namespace Wingrush.Engine;

/// <summary>Spare bodies of one kind of routine, kept by the component that runs them.</summary>
public sealed class RoutineBodyPool<T> where T : RoutineBody, new()
{
    private readonly Stack<RoutineBody> _spares;

    /// <summary>A pool with <paramref name="ready"/> bodies made now, so the first runs allocate nothing either.</summary>
    public RoutineBodyPool(int ready = 2)
    {
        _spares = new Stack<RoutineBody>(Math.Max(4, ready * 2));
        for (int i = 0; i < ready; i++) _spares.Push(new T { spares = _spares });
    }

    public int Spares => _spares.Count;

    /// <summary>A body ready for a new run (a spare, or a new one when all are running); set its fields, then run it.</summary>
    public T Take()
    {
        var b = _spares.Count > 0 ? (T)_spares.Pop() : new T { spares = _spares };
        b.Begin();
        return b;
    }
}
