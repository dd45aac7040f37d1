/*
 * Drives a HeadlessHost frame by frame and checks which components and systems run, in what order,
 * and which components a search by type finds. The dispatch tests run frames to settle the actors,
 * then start a fresh trace, run two more frames and compare the recorded text with the expected
 * order. The system test does the same with logged phase calls, including one paused frame. The
 * search test changes the set of components between searches.
 */
using Wingrush.Engine;

namespace Wingrush.Engine.Tests;

/// <summary>
/// The frame visits only the components taking part in a phase, kept up to date on enable,
/// disable and destroy. Changes made mid-phase by one component act on the others exactly as if
/// each were checked when its turn came, and the creation order always holds.
/// </summary>
public class PhaseDispatchTests
{
    /// <summary>
    /// Update records the actor before running its OnFrame, so an actor that disables itself still
    /// shows up in that frame.
    /// </summary>
    private sealed class Actor : Component
    {
        /// <summary>
        /// One list is shared by all actors, which is what makes the order between them visible. It
        /// outlives a test, so each test replaces it just before the frames it measures.
        /// </summary>
        public static List<string> Trace = new();
        public string Id = "";
        public Action<long> OnFrame;
        protected internal override void Update()
        {
            Trace.Add($"{Id}{Time.frameCount}");
            OnFrame?.Invoke(Time.frameCount);
        }
    }

    // Five actors a..e on their own objects, started on the first frame; returns them by id.
    private static Dictionary<string, Actor> Five(HeadlessHost host)
    {
        var made = new Dictionary<string, Actor>();
        host.World.Scenes.Build(_ =>
        {
            foreach (var id in new[] { "a", "b", "c", "d", "e" })
                made[id] = new GameObject(id).AddComponent<Actor>();
        });
        // The ids are set before the first Step, so no update can be traced without one.
        foreach (var (id, a) in made) a.Id = id;
        return made;
    }

    /// <summary>
    /// Disabling or deactivating takes effect at once, so d, whose turn is still to come, loses
    /// frame 2, while a has already run and is missing only from frame 3. A destroyed d still gets
    /// its frame 2 update. Switching a off and on again neither runs it twice in frame 2 nor moves
    /// it in frame 3.
    /// </summary>
    public static TheoryData<string, string> MidFrameChanges => new()
    {
        // What b does on frame 2, and the updates of frames 2 and 3.
        { "disable d", "a2 b2 c2 e2 a3 b3 c3 e3" },
        { "disable a", "a2 b2 c2 d2 e2 b3 c3 d3 e3" },
        { "disable b", "a2 b2 c2 d2 e2 a3 c3 d3 e3" },
        { "deactivate d", "a2 b2 c2 e2 a3 b3 c3 e3" },
        { "destroy d", "a2 b2 c2 d2 e2 a3 b3 c3 e3" },
        { "destroy a", "a2 b2 c2 d2 e2 b3 c3 d3 e3" },
        { "disable a and d, enable a", "a2 b2 c2 e2 a3 b3 c3 e3" },
        { "disable a, c, e", "a2 b2 d2 b3 d3" },
    };

    [Theory]
    [MemberData(nameof(MidFrameChanges))]
    public void Changes_made_during_a_phase_act_on_the_rest_of_it_as_if_checked_in_turn(string change, string expected)
    {
        using var host = new HeadlessHost(fixedStep: 0.02f);
        var actors = Five(host);
        // This is frame 1, in which the actors start; the change then falls in frame 2.
        host.Step();
        actors["b"].OnFrame = f =>
        {
            if (f != 2) return;
            switch (change)
            {
                case "disable d": actors["d"].enabled = false; break;
                case "disable a": actors["a"].enabled = false; break;
                case "disable b": actors["b"].enabled = false; break;
                case "deactivate d": actors["d"].gameObject.SetActive(false); break;
                // Here the whole object is destroyed, while the next case destroys just the
                // component.
                case "destroy d": Component.Destroy(actors["d"].gameObject); break;
                case "destroy a": Component.Destroy(actors["a"]); break;
                case "disable a and d, enable a": actors["a"].enabled = false; actors["d"].enabled = false; actors["a"].enabled = true; break;
                case "disable a, c, e": actors["a"].enabled = false; actors["c"].enabled = false; actors["e"].enabled = false; break;
            }
        };
        Actor.Trace = new();
        host.Step();
        host.Step();
        Assert.Equal(expected, string.Join(" ", Actor.Trace));
    }

    [Fact]
    public void Components_switched_back_on_keep_their_place_in_creation_order()
    {
        using var host = new HeadlessHost(fixedStep: 0.02f);
        var actors = Five(host);
        host.Step();
        actors["c"].enabled = false;
        actors["a"].gameObject.SetActive(false);
        // A full frame passes with a and c out, so their return in frame 3 has to put them back in
        // place instead of at the end.
        host.Step();
        actors["a"].gameObject.SetActive(true);
        actors["c"].enabled = true;
        // By the time e runs in frame 3, b has already had its turn, so b3 is in the trace and b4
        // is not.
        actors["e"].OnFrame = f => { if (f == 3) actors["b"].enabled = false; };
        Actor.Trace = new();
        host.Step();
        host.Step();
        Assert.Equal("a3 b3 c3 d3 e3 a4 c4 d4 e4", string.Join(" ", Actor.Trace));
    }

    [Fact]
    public void A_component_enabled_by_an_earlier_one_mid_phase_runs_in_that_same_phase()
    {
        using var host = new HeadlessHost(fixedStep: 0.02f);
        var actors = Five(host);
        host.Step();
        actors["d"].enabled = false;
        host.Step();
        // b comes before d in creation order, so d is switched on ahead of its turn and d3 is
        // traced. On the next line e switches a off after a3, so only a4 is missing.
        actors["b"].OnFrame = f => { if (f == 3) actors["d"].enabled = true; };
        actors["e"].OnFrame = f => { if (f == 3) actors["a"].enabled = false; };
        Actor.Trace = new();
        host.Step();
        host.Step();
        Assert.Equal("a3 b3 c3 d3 e3 b4 c4 d4 e4", string.Join(" ", Actor.Trace));
    }
}

/// <summary>Searches by type keep up with components made and destroyed after the first search.</summary>
public class SystemPhaseTests
{
    private sealed class Logged : IWorldSystem, IRunsWhilePaused
    {
        public readonly List<string> Calls = new();
        public FramePhase[] Phases;
        /// <summary>
        /// The text is the frame number, a space and the phase; the test splits it at the space to
        /// read both back.
        /// </summary>
        public void Tick(World world, FramePhase phase) => Calls.Add($"{world.Clock.FrameCount} {phase}");
        /// <summary>
        /// Leaving Phases null means the system is called in all phases.
        /// </summary>
        public bool TicksIn(FramePhase phase) => Phases == null || Phases.Contains(phase);
    }

    [Fact]
    public void A_system_is_called_in_the_phases_it_names_in_frame_order_paused_or_not()
    {
        using var host = new HeadlessHost(fixedStep: 1f / 60f);
        var all = new Logged();
        // The phases are named in reverse on purpose for the check: the calls must still come in
        // frame order, Input before EndOfFrame.
        var some = new Logged { Phases = new[] { FramePhase.EndOfFrame, FramePhase.Input } };
        host.World.AddSystem(all);
        host.World.AddSystem(some);
        host.Run(3);
        host.World.SetPause(PauseReason.FullScreenAd, hold: true);
        host.Step();
        // The number is read after the step, so it is that of the paused frame, which the count
        // must have moved on to.
        long paused = host.World.Clock.FrameCount;

        // Every phase in frame order while running; only the screens' phases while paused.
        var order = new[] { FramePhase.Input, FramePhase.PhysicsStep, FramePhase.Timers, FramePhase.EndOfFrame };
        // Without this, the missing PhysicsStep in the paused frame would prove nothing, as it
        // might never have been called at all.
        Assert.Contains(all.Calls, c => c.EndsWith(" PhysicsStep"));
        // The space after the number keeps frame 4, say, from also matching frame 40.
        Assert.Equal(new[] { $"{paused} Input", $"{paused} Timers", $"{paused} EndOfFrame" }, all.Calls.Where(c => c.StartsWith($"{paused} ")));
        var phases = all.Calls.Select(c => (frame: long.Parse(c.Split(' ')[0]), phase: Enum.Parse<FramePhase>(c.Split(' ')[1]))).ToList();
        // Each call must belong to a later frame than the one before it or to a later phase of the
        // same frame. The comparison is strict, so a phase called twice in one frame fails too.
        for (int i = 1; i < phases.Count; i++)
            Assert.True(phases[i].frame > phases[i - 1].frame || Array.IndexOf(order, phases[i].phase) > Array.IndexOf(order, phases[i - 1].phase), $"{all.Calls[i]} after {all.Calls[i - 1]}");
        // The other hears exactly its two, at the same moments.
        Assert.Equal(all.Calls.Where(c => c.EndsWith(" Input") || c.EndsWith(" EndOfFrame")), some.Calls);
    }
}

public class TypeSearchTests
{
    /// <summary>
    /// The search goes by this interface, so Plain, which lacks it, must stay out of the results.
    /// </summary>
    private interface IMarked { }
    private sealed class Marked : Component, IMarked { public string Id = ""; }
    private sealed class Plain : Component { }

    [Fact]
    public void FindAll_sees_later_components_drops_destroyed_ones_and_keeps_creation_order()
    {
        using var host = new HeadlessHost(fixedStep: 0.02f);
        Marked a = null, b = null;
        host.World.Scenes.Build(_ =>
        {
            a = new GameObject("a").AddComponent<Marked>(); a.Id = "a";
            new GameObject("p").AddComponent<Plain>();
        });
        host.Step();
        // A new list for each search keeps earlier results from mixing with the present ones.
        string Ids() { var found = new List<IMarked>(); host.World.Scenes.FindAll(found); return string.Join(" ", found.Cast<Marked>().Select(m => m.Id)); }
        Assert.Equal("a", Ids());

        host.World.Scenes.Build(_ => { b = new GameObject("b").AddComponent<Marked>(); b.Id = "b"; });
        // c is made outside Build, and no frame is stepped before the search, so both ways of
        // creating a component must show up at once.
        var c = new GameObject("c").AddComponent<Marked>(); c.Id = "c";
        Assert.Equal("a b c", Ids());
        b.gameObject.SetActive(false);
        Assert.Equal("a c", Ids());
        Component.Destroy(a.gameObject);
        // The search for the destroyed a comes after a full step, whereas the inactive b drops out
        // without one.
        host.Step();
        Assert.Equal("c", Ids());
        Assert.Same(c, host.World.Scenes.FindFirst<IMarked>());
        b.gameObject.SetActive(true);
        // b returns ahead of c, its place by creation, though it was switched on again later.
        Assert.Equal("b c", Ids());
        Assert.NotNull(host.World.Scenes.FindFirst<Plain>());
    }
}
