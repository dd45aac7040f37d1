using Wingrush.Engine;

namespace Wingrush.Game.Core;

/// <summary>
/// The one registered instance of <typeparamref name="T"/>, for the components the game reaches
/// through a static accessor. Two rules: with <see cref="Claim"/> the first stays and a later
/// claimant is refused while it lives (the run-wide managers); with <see cref="Take"/> the last
/// wins (a scene's panel or manager, replaced by the next scene's). Either way an instance that
/// was destroyed, or that belongs to another world than the running one, reads as none.
/// </summary>
public static class SingleInstance<T> where T : Component
{
    private static T _instance;
    private static World _world;

    /// <summary>The registered instance of the running world; null when there is none.</summary>
    public static T Current => _instance.IsAlive() && _world == World.Current ? _instance : null;

    /// <summary>First stays: registers <paramref name="candidate"/> unless another live instance holds the slot; true when it holds it.</summary>
    public static bool Claim(T candidate)
    {
        var current = Current;
        if (current != null && current != candidate) return false;
        Set(candidate);
        return true;
    }

    /// <summary>Last wins: <paramref name="candidate"/> holds the slot from now on.</summary>
    public static void Take(T candidate) => Set(candidate);

    /// <summary>True when <paramref name="candidate"/>, alive, holds the slot for <paramref name="world"/>.</summary>
    public static bool Holds(T candidate, World world) => candidate.IsAlive() && _instance == candidate && _world == world;

    /// <summary>Empties the slot if <paramref name="leaving"/> holds it, so the static keeps no dead scene alive.</summary>
    public static void Release(T leaving)
    {
        if (_instance != leaving) return;
        _instance = null;
        _world = null;
    }

    private static void Set(T candidate)
    {
        _instance = candidate;
        _world = World.Current;
    }
}
