namespace Wingrush.Engine;

/// <summary>One run of a <see cref="RoutineBody"/>: stopping a run that is over (its body since reused) does nothing.</summary>
public readonly struct RoutineBodyHandle
{
    private readonly RoutineBody _body;
    private readonly int _generation;

    internal RoutineBodyHandle(RoutineBody body, int generation) { _body = body; _generation = generation; }

    public bool IsRunning => _body != null && _body.Runs(_generation);

    /// <summary>Ends the run at its next resume, before it does anything more.</summary>
    public void Stop() => _body?.Stop(_generation);
}
