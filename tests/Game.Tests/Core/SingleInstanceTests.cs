/*
 * Exercises SingleInstance, a static slot kept separately for each component type, through small
 * components that register in Awake and release in OnDestroy. Claim fills the slot only if no
 * other live instance of the current world holds it, while Take replaces whatever is there.
 * Current and Holds also check the holder when they are read, so a destroyed component or one from
 * an ended world does not count. Awake runs within AddComponent, so the order in which a test adds
 * components decides who holds the slot.
 */
using Wingrush.Engine;
using Wingrush.Game.Core;

namespace Wingrush.Game.Tests.Core;

/// <summary>The one slot every static instance of the game is held in, under its two rules.</summary>
public class SingleInstanceTests
{
    // One component type per rule, so each test's slot starts from its own type's.
    private sealed class FirstStays : Component
    {
        /// <summary>
        /// Keeps the answer Claim gave during Awake, so a test can tell a refused component from
        /// the holder.
        /// </summary>
        public bool claimed;
        protected override void Awake() => claimed = SingleInstance<FirstStays>.Claim(this);
        /// <summary>
        /// This runs for a refused component too, which is harmless because Release ignores anyone
        /// but the holder.
        /// </summary>
        protected override void OnDestroy() => SingleInstance<FirstStays>.Release(this);
    }

    private sealed class LastWins : Component
    {
        /// <summary>
        /// Replaces the current holder without asking and without destroying it.
        /// </summary>
        protected override void Awake() => SingleInstance<LastWins>.Take(this);
        protected override void OnDestroy() => SingleInstance<LastWins>.Release(this);
    }

    // Registers nothing itself and never lets go.
    private sealed class Plain : Component { }

    [Fact]
    public void The_first_stays_a_later_claimant_is_refused_and_once_the_first_is_gone_the_slot_is_empty()
    {
        using var host = new HeadlessHost();
        var first = new GameObject("first").AddComponent<FirstStays>();
        var second = new GameObject("second").AddComponent<FirstStays>();

        Assert.True(first.claimed);
        Assert.False(second.claimed);
        Assert.Same(first, SingleInstance<FirstStays>.Current);
        // Claiming again is no change for the holder and still no for the other.
        Assert.True(SingleInstance<FirstStays>.Claim(first));
        Assert.False(SingleInstance<FirstStays>.Claim(second));

        // The slot is read only after a step, by which time the destroyed object's OnDestroy has
        // released it.
        GameObject.Destroy(first.gameObject);
        host.Step();
        Assert.Null(SingleInstance<FirstStays>.Current);
        // A refused claimant is not promoted; it may claim again now the slot is free.
        Assert.True(SingleInstance<FirstStays>.Claim(second));
        Assert.Same(second, SingleInstance<FirstStays>.Current);
    }

    /// <summary>
    /// When the first is destroyed, its OnDestroy calls Release while the slot already belongs to
    /// the second, so that call must change nothing.
    /// </summary>
    [Fact]
    public void The_last_wins_and_an_earlier_one_leaving_keeps_the_slot_with_the_last()
    {
        using var host = new HeadlessHost();
        var first = new GameObject("first").AddComponent<LastWins>();
        var second = new GameObject("second").AddComponent<LastWins>();
        Assert.Same(second, SingleInstance<LastWins>.Current);

        GameObject.Destroy(first.gameObject);
        host.Step();
        Assert.Same(second, SingleInstance<LastWins>.Current);

        GameObject.Destroy(second.gameObject);
        host.Step();
        Assert.Null(SingleInstance<LastWins>.Current);
    }

    /// <summary>
    /// Plain has no OnDestroy to release it, so the slot still refers to the destroyed component.
    /// The null therefore has to come from the check made on reading.
    /// </summary>
    [Fact]
    public void A_destroyed_holder_reads_as_none_even_before_it_lets_go()
    {
        using var host = new HeadlessHost();
        var held = new GameObject("held").AddComponent<Plain>();
        SingleInstance<Plain>.Take(held);
        GameObject.Destroy(held.gameObject);
        host.Step();
        Assert.True(held.IsDestroyed);
        Assert.Null(SingleInstance<Plain>.Current);
        Assert.False(SingleInstance<Plain>.Holds(held, host.World));
    }

    [Fact]
    public void An_instance_of_another_world_reads_as_none_and_does_not_block_the_new_world_s_first()
    {
        FirstStays old;
        World oldWorld;
        // The earlier host is disposed at the end of this block while its component stays in the
        // static slot, as no test code destroys or releases it.
        using (var earlier = new HeadlessHost())
        {
            oldWorld = earlier.World;
            old = new GameObject("earlier").AddComponent<FirstStays>();
            Assert.True(SingleInstance<FirstStays>.Holds(old, oldWorld));
        }
        using var host = new HeadlessHost();
        Assert.Null(SingleInstance<FirstStays>.Current);

        var now = new GameObject("now").AddComponent<FirstStays>();
        // The claim succeeds although the slot was last filled by another component, because a
        // holder from an ended world does not count as one.
        Assert.True(now.claimed);
        Assert.Same(now, SingleInstance<FirstStays>.Current);
        Assert.True(SingleInstance<FirstStays>.Holds(now, host.World));
        // Holds needs both the right component and its own world: the new holder fails when asked
        // about the old world, and the old component fails even for the world it came from.
        Assert.False(SingleInstance<FirstStays>.Holds(now, oldWorld));
        Assert.False(SingleInstance<FirstStays>.Holds(old, oldWorld));
    }

    [Fact]
    public void Only_the_holder_empties_the_slot()
    {
        using var host = new HeadlessHost();
        // The stranger holds the slot only until the next line, where the holder's Awake takes it
        // over.
        var stranger = new GameObject("stranger").AddComponent<LastWins>();
        var holder = new GameObject("holder").AddComponent<LastWins>();

        // Release is called directly, with both components still alive, so only the comparison
        // with the current holder can decide the outcome.
        SingleInstance<LastWins>.Release(stranger);
        Assert.Same(holder, SingleInstance<LastWins>.Current);
        SingleInstance<LastWins>.Release(holder);
        Assert.Null(SingleInstance<LastWins>.Current);
    }
}
