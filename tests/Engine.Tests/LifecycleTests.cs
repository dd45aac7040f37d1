/*
 * Steps a headless world frame by frame and checks when components, routines and systems get their
 * turn, and how transforms combine under parents. Tests that need a world make a HeadlessHost
 * first, because new objects join the world it sets up, and Step or Run then moves that world on
 * by whole frames. The frame length equals the fixedStep passed in, so expected times are frame
 * counts times that step. Order is checked through text logs, transforms against matrices worked
 * out separately from the local values. The angle tests call MathX alone and need no host.
 */
using System.Collections;
using System.Numerics;
using Wingrush.Engine;

namespace Wingrush.Engine.Tests;

public class LifecycleTests
{
    /// <summary>
    /// Logs its callbacks as "id.Callback", so one list shows the order both within a component and
    /// between components.
    /// </summary>
    private sealed class Probe : Component
    {
        /// <summary>
        /// Shared by all probes, so entries of earlier tests stay in it: a test must replace or
        /// clear it before making its first probe.
        /// </summary>
        public static List<string> Trace = new();
        /// <summary>
        /// Set only after AddComponent has returned, so it shows up in the Awake entry only if
        /// Awake is held back, by Scenes.Build or by an inactive object.
        /// </summary>
        public string Id = "";
        protected internal override void Awake() => Trace.Add($"{Id}.Awake");
        protected internal override void OnEnable() => Trace.Add($"{Id}.OnEnable");
        protected internal override void Start() => Trace.Add($"{Id}.Start");
        protected internal override void FixedUpdate() => Trace.Add($"{Id}.Fixed");
        protected internal override void Update() => Trace.Add($"{Id}.Update");
        protected internal override void LateUpdate() => Trace.Add($"{Id}.Late");
        protected internal override void OnDisable() => Trace.Add($"{Id}.OnDisable");
        protected internal override void OnDestroy() => Trace.Add($"{Id}.OnDestroy");
    }

    private sealed class Waiter : Component
    {
        public List<string> Trace;
        /// <summary>
        /// Logs the frame number at each resumption, one for each kind of wait. The part before the
        /// first yield runs inside StartCoroutine itself.
        /// </summary>
        public IEnumerator Body()
        {
            Trace.Add($"start f{Time.frameCount}");
            yield return null;
            Trace.Add($"next f{Time.frameCount}");
            yield return new WaitForSeconds(0.1f);
            Trace.Add($"time f{Time.frameCount}");
            yield return WaitForFixedUpdate.Instance;
            Trace.Add($"physics f{Time.frameCount}");
        }
    }

    [Fact]
    public void Scene_build_defers_creation_until_every_object_exists_then_runs_phases_in_order()
    {
        using var host = new HeadlessHost(fixedStep: 0.02f);
        Probe.Trace = new();
        // Nothing wakes while the callback runs, so "built" comes before the first Awake and both
        // ids are set by then.
        host.World.Scenes.Build(_ =>
        {
            var a = new GameObject("a").AddComponent<Probe>(); a.Id = "a";
            var b = new GameObject("b").AddComponent<Probe>(); b.Id = "b";
            Probe.Trace.Add("built");
        });
        host.Step();
        // Awake and OnEnable run as a pair for each object, then Start for both, and after that
        // each phase passes over both objects before the next phase begins.
        Assert.Equal(new[] { "built", "a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable",
            "a.Start", "b.Start", "a.Fixed", "b.Fixed", "a.Update", "b.Update", "a.Late", "b.Late" }, Probe.Trace);
    }

    [Fact]
    public void Activity_follows_every_switch_and_move_even_when_it_was_asked_just_before()
    {
        using var host = new HeadlessHost(fixedStep: 0.02f);
        var top = new GameObject("top");
        var mid = new GameObject("mid", top.transform);
        var leaf = new GameObject("leaf", mid.transform);
        var other = new GameObject("other");
        other.SetActive(false);
        Assert.True(leaf.activeInHierarchy); // asked first, so a stale answer would show below

        // The changes build on each other, so their order matters: mid goes under the inactive
        // other, which hides leaf, and switching other on then shows it without leaf or mid being
        // touched.
        var steps = new (Action change, bool expected)[]
        {
            (() => top.SetActive(false), false),
            (() => top.SetActive(true), true),
            (() => mid.transform.SetParent(other.transform), false),
            (() => other.SetActive(true), true),
            (() => mid.transform.SetParent(null), true),
            (() => leaf.SetActive(false), false),
            (() => leaf.SetActive(true), true),
        };
        foreach (var (change, expected) in steps)
        {
            change();
            // Asked right after the change and again after a frame: the answer must not wait for
            // the frame, nor be altered by it.
            Assert.Equal(expected, leaf.activeInHierarchy);
            host.Step();
            Assert.Equal(expected, leaf.activeInHierarchy);
        }
        // Destroying mid takes leaf along with it, though leaf's own switch is still on.
        GameObject.Destroy(mid);
        host.Step();
        Assert.False(leaf.activeInHierarchy);
    }

    [Fact]
    public void A_component_waiting_on_a_hidden_object_starts_the_frame_it_is_shown_however_late()
    {
        using var host = new HeadlessHost(fixedStep: 0.02f);
        Probe.Trace.Clear();
        var panel = new GameObject("panel");
        // Hidden before the probes are added, so none of their callbacks can run yet. The child's
        // own switch stays on; only its parent holds it back.
        panel.SetActive(false);
        panel.AddComponent<Probe>().Id = "p";
        var child = new GameObject("child", panel.transform);
        child.AddComponent<Probe>().Id = "c";
        host.Run(30);
        Assert.DoesNotContain("p.Start", Probe.Trace);

        panel.SetActive(true);
        host.Step();
        // The parent wakes and is enabled before its child, and both start in that same frame. The
        // phases that repeat are filtered out to leave the callbacks that mark the change.
        Assert.Equal(new[] { "p.Awake", "p.OnEnable", "c.Awake", "c.OnEnable", "p.Start", "c.Start" },
            Probe.Trace.Where(t => !t.EndsWith(".Update") && !t.EndsWith(".Fixed") && !t.EndsWith(".Late")));
        Assert.Contains("c.Update", Probe.Trace);
    }

    [Fact]
    public void Destroy_takes_effect_at_end_of_frame_and_deactivation_notifies()
    {
        using var host = new HeadlessHost(fixedStep: 0.02f);
        Probe.Trace = new();
        GameObject g = null;
        // Awake and OnEnable have run by the time Build returns, which is why the switch off and
        // on below adds an OnDisable and a second OnEnable before Start.
        host.World.Scenes.Build(_ => { g = new GameObject("x"); g.AddComponent<Probe>().Id = "x"; });
        g.SetActive(false);
        g.SetActive(true);
        GameObject.Destroy(g);
        // Destroy only books the object for removal. It still gets a whole frame, Start through
        // LateUpdate, and then OnDisable comes before OnDestroy.
        Assert.False(g.IsDestroyed);
        host.Step();
        Assert.True(g.IsDestroyed);
        Assert.Equal(new[] { "x.Awake", "x.OnEnable", "x.OnDisable", "x.OnEnable", "x.Start", "x.Fixed", "x.Update", "x.Late", "x.OnDisable", "x.OnDestroy" }, Probe.Trace);
    }

    [Fact]
    public void Routines_resume_next_frame_after_game_time_and_after_physics_steps()
    {
        using var host = new HeadlessHost(fixedStep: 0.05f);
        var w = new GameObject("w").AddComponent<Waiter>();
        w.Trace = new();
        host.Step();
        w.StartCoroutine(w.Body());
        Assert.Equal(new[] { "start f1" }, w.Trace);
        host.Run(5);
        // Frames last 0.05 s. The routine starts in f1, the null wait ends in f2, and 0.1 s more
        // is two frames, so f4. The physics wait then ends with the step of the next frame, f5.
        Assert.Equal(new[] { "start f1", "next f2", "time f4", "physics f5" }, w.Trace);
    }

    [Fact]
    public void Time_scale_zero_freezes_game_time_routines_but_not_real_time()
    {
        using var host = new HeadlessHost(fixedStep: 0.1f);
        var w = new GameObject("w").AddComponent<Waiter>();
        var log = new List<string>();
        IEnumerator Game() { yield return new WaitForSeconds(0.15f); log.Add("game"); }
        IEnumerator Real() { yield return new WaitForSecondsRealtime(0.15f); log.Add("real"); }
        // With the scale at zero, five frames of 0.1 s pass in real time only: the real wait of
        // 0.15 s ends, the game one has not moved.
        Time.timeScale = 0;
        w.StartCoroutine(Game());
        w.StartCoroutine(Real());
        host.Run(5);
        Assert.Equal(new[] { "real" }, log);
        Time.timeScale = 1;
        host.Run(3);
        Assert.Equal(new[] { "real", "game" }, log);
        // Only the last three frames count, 3 x 0.1 s; the five frozen ones added nothing.
        Assert.Equal(0.3f, Time.time, 4);
    }

    private sealed class Counter : Component
    {
        public int Updates;
        protected internal override void Update() => Updates++;
    }

    /// <summary>
    /// Differs from Plain only by IRunsWhilePaused, so any gap between their counts while paused
    /// comes from that interface. Tick is called for several phases in a frame; counting just
    /// Timers gives one tick per frame.
    /// </summary>
    private sealed class Overlay : IWorldSystem, IRunsWhilePaused
    {
        public int Ticks;
        public void Tick(World world, FramePhase phase) { if (phase == FramePhase.Timers) Ticks++; }
    }

    private sealed class Plain : IWorldSystem
    {
        public int Ticks;
        public void Tick(World world, FramePhase phase) { if (phase == FramePhase.Timers) Ticks++; }
    }

    [Fact]
    public void A_paused_application_stands_still_but_for_the_screens_that_run_while_paused()
    {
        using var host = new HeadlessHost(fixedStep: 0.1f);
        var counter = new GameObject("c").AddComponent<Counter>();
        var overlay = new Overlay(); var plain = new Plain();
        host.World.AddSystem(overlay); host.World.AddSystem(plain);
        var log = new List<string>();
        IEnumerator Real() { yield return new WaitForSecondsRealtime(0.25f); log.Add("real"); }
        counter.StartCoroutine(Real());
        host.Run(1);
        Assert.Equal((1, 1, 1), (counter.Updates, overlay.Ticks, plain.Ticks));

        host.World.NotifyPause(true);
        host.Run(5);
        // Five paused frames reach the overlay alone, taking it from 1 to 6. Game time stays at
        // 0.1 s while unscaled time covers all six frames, 0.6 s.
        Assert.Equal((1, 6, 1), (counter.Updates, overlay.Ticks, plain.Ticks));
        Assert.Equal(0.1f, Time.time, 4);
        Assert.Equal(0.6f, Time.unscaledTime, 4);
        Assert.Empty(log); // even real-time waits hold until the game runs again

        host.World.NotifyPause(false);
        host.Run(1);
        // The first frame after the pause moves each count by one: missed frames are not made up.
        // The 0.25 s wait, long over by unscaled time, ends in this frame.
        Assert.Equal((2, 7, 2), (counter.Updates, overlay.Ticks, plain.Ticks));
        Assert.Equal(0.2f, Time.time, 4);
        Assert.Equal(new[] { "real" }, log);
    }

    [Fact]
    public void Switching_a_started_subtree_off_and_on_keeps_it_in_the_frame_phases_and_allocates_nothing()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("root");
        root.AddComponent<Counter>();
        var child = root.CreateChild("child", Vector3.Zero);
        var counter = child.AddComponent<Counter>();
        child.CreateChild("leaf", Vector3.Zero).AddComponent<Counter>();
        host.Run(1);
        // One round outside the measurement, so that whatever the first switch sets up is not
        // counted against the loop.
        root.SetActive(false);
        root.SetActive(true);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++)
        {
            root.SetActive(false);
            root.SetActive(true);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        host.Run(1);
        // One update before the switching and one after. A component entered again at each of the
        // switches would have counted more than once in this frame.
        Assert.Equal(2, counter.Updates); // enabled again, and in the frame phases
        root.SetActive(false);
        host.Run(1);
        Assert.Equal(2, counter.Updates);
        Assert.False(counter.isActiveAndEnabled);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(10, 20, 30)]
    [InlineData(350, 90.5f, 1)]
    [InlineData(-10, -20, -30)]
    public void Euler_angles_round_trip_into_0_360(float x, float y, float z)
    {
        // Angles come back wrapped, so -10 in is 350 out; wrapping the expected side as well lets
        // one check serve negative and positive input.
        var e = MathX.ToEuler(MathX.Euler(x, y, z));
        Assert.Equal(MathX.Wrap360(x), e.X, 2);
        Assert.Equal(MathX.Wrap360(y), e.Y, 2);
        Assert.Equal(MathX.Wrap360(z), e.Z, 2);
    }

    [Fact]
    public void Left_handed_axes_positive_yaw_turns_forward_to_the_right()
    {
        var f = MathX.Forward(MathX.Euler(0, 90, 0));
        Assert.Equal(1f, f.X, 4);
        var up = MathX.Up(MathX.Euler(0, 0, 90)); // roll left side down: up points to -x
        Assert.Equal(-1f, up.X, 4);
        // The same sense as the yaw above: a positive turn about y takes z to x, so going from x
        // to z is -90.
        Assert.Equal(-90f, MathX.SignedAngle(Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY), 3);
    }

    [Fact]
    public void World_matrix_is_scale_then_rotation_then_offset_under_the_parent()
    {
        using var host = new HeadlessHost(); // objects made here belong to this test's world only
        // The fixed seed repeats the same poses in each run, so the pose number in a failure
        // message can be looked up again.
        var rng = new Random(7);
        float R(float a, float b) => a + (float)rng.NextDouble() * (b - a);
        for (int i = 0; i < 200; i++)
        {
            var parent = new GameObject("parent");
            var child = new GameObject("child", parent.transform);
            parent.transform.localPosition = new Vector3(R(-50, 50), R(-50, 50), R(-50, 50));
            parent.transform.localRotation = MathX.Euler(R(0, 360), R(0, 360), R(0, 360));
            // Every third parent and every second child is unscaled, so all four mixes of scaled
            // and unscaled come up. The child's x scale may also be negative, which mirrors it.
            parent.transform.localScale = i % 3 == 0 ? Vector3.One : new Vector3(R(0.2f, 3f), R(0.2f, 3f), R(0.2f, 3f));
            child.transform.localPosition = new Vector3(R(-5, 5), R(-5, 5), R(-5, 5));
            child.transform.localRotation = MathX.Euler(R(0, 360), R(0, 360), R(0, 360));
            child.transform.localScale = i % 2 == 0 ? Vector3.One : new Vector3(R(-2f, 2f), R(0.2f, 3f), R(0.2f, 3f));
            // Row vectors are used here, so the leftmost matrix acts first: scale, then turn, then
            // offset, and the parent's matrix goes on the right.
            Matrix4x4 Local(Transform t) => Matrix4x4.CreateScale(t.localScale) * Matrix4x4.CreateFromQuaternion(t.localRotation) * Matrix4x4.CreateTranslation(t.localPosition);
            // Within rounding: the product may be formed with fused multiply-adds or without.
            var expected = Local(child.transform) * Local(parent.transform);
            var actual = child.transform.localToWorldMatrix;
            // The tolerance grows with the size of the element: 0.0001 near zero, about 0.005 for
            // an offset of 50.
            for (int r = 0; r < 4; r++)
                for (int c = 0; c < 4; c++)
                    Assert.True(MathF.Abs(expected[r, c] - actual[r, c]) <= 1e-4f * (1f + MathF.Abs(expected[r, c])),
                        $"pose {i}: [{r},{c}] {actual[r, c]} instead of {expected[r, c]}");
        }
    }

    [Fact]
    public void World_matrices_stay_right_as_parent_child_and_parenthood_change_in_turn()
    {
        // A part keeps its local matrix while only its car moves: every kind of change must still reach it.
        using var host = new HeadlessHost();
        var rng = new Random(11);
        float R(float a, float b) => a + (float)rng.NextDouble() * (b - a);
        var car = new GameObject("car");
        var other = new GameObject("other");
        other.transform.localScale = new Vector3(2f, 1f, 0.5f); // moving under it changes the part's own scale
        var part = new GameObject("part", car.transform);
        Matrix4x4 Local(Transform t) => Matrix4x4.CreateScale(t.localScale) * Matrix4x4.CreateFromQuaternion(t.localRotation) * Matrix4x4.CreateTranslation(t.localPosition);
        // Works the matrix out from the local values all the way up on each call, keeping nothing
        // between calls, so a stale matrix in the transform shows up as a difference.
        Matrix4x4 World(Transform t) => t.parent == null ? Local(t) : Local(t) * World(t.parent);
        for (int i = 0; i < 300; i++)
        {
            // One kind of change per pass, checked before the next. With i % 12 the part is under
            // other from pass 4 and back under car from pass 10, so at pass 6 the car moves
            // without the part, and at pass 12 with it.
            switch (i % 6)
            {
                case 0: car.transform.SetPositionAndRotation(new Vector3(R(-50, 50), R(-5, 5), R(-50, 50)), MathX.Euler(R(0, 360), R(0, 360), 0)); break;
                case 1: part.transform.localPosition = new Vector3(R(-2, 2), R(0, 1), R(-3, 3)); break;
                // Every other time back to no turn and no scale: a part that only sits at an offset.
                case 2: part.transform.localRotation = i % 12 == 2 ? Quaternion.Identity : MathX.Euler(R(0, 360), R(0, 360), R(0, 360)); break;
                case 3: part.transform.localScale = i % 12 == 3 ? Vector3.One : new Vector3(R(0.5f, 2f), R(0.5f, 2f), R(0.5f, 2f)); break;
                case 4: other.transform.position = new Vector3(R(-9, 9), 0, R(-9, 9)); part.transform.SetParent(i % 12 == 4 ? other.transform : car.transform); break;
                // Comes up under both parents in turn: at pass 5 the world point is converted
                // through the scaled other, at pass 11 through the unscaled car.
                case 5: part.transform.position = new Vector3(R(-20, 20), R(0, 3), R(-20, 20)); break;
            }
            var expected = World(part.transform);
            var actual = part.transform.localToWorldMatrix;
            for (int r = 0; r < 4; r++)
                for (int c = 0; c < 4; c++)
                    Assert.True(MathF.Abs(expected[r, c] - actual[r, c]) <= 1e-3f * (1f + MathF.Abs(expected[r, c])),
                        $"change {i}: [{r},{c}] {actual[r, c]} instead of {expected[r, c]}");
            // Quaternions multiply the other way round from the matrices above: the right-hand one
            // acts first, so the parent's turn stands on the left.
            var turn = part.transform.parent.rotation * part.transform.localRotation;
            // A quaternion and its negative are the same turn, hence the absolute value. The limit
            // of 1 - 1e-5 allows about half a degree between the two turns.
            Assert.True(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(turn), part.transform.rotation)) > 1f - 1e-5f, $"change {i}: rotation {part.transform.rotation} instead of {turn}");
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_world_position_set_under_turned_parents_reads_back_the_same(bool scaled)
    {
        // Under parents that only turn and move the inverse is a turn backwards; under scaled ones
        // a matrix inversion: either way the point set is the point read.
        using var host = new HeadlessHost();
        var rng = new Random(5);
        float R(float a, float b) => a + (float)rng.NextDouble() * (b - a);
        var top = new GameObject("top");
        var mid = new GameObject("mid", top.transform);
        var part = new GameObject("part", mid.transform);
        for (int i = 0; i < 200; i++)
        {
            top.transform.SetPositionAndRotation(new Vector3(R(-50, 50), R(-5, 5), R(-50, 50)), MathX.Euler(R(0, 360), R(0, 360), R(0, 360)));
            mid.transform.localPosition = new Vector3(R(-2, 2), R(0, 1), R(-3, 3));
            mid.transform.localRotation = MathX.Euler(R(0, 360), R(0, 360), R(0, 360));
            // Only mid is ever scaled, and unevenly, so the scaled run differs from the plain one
            // just in the part's direct parent.
            if (scaled) mid.transform.localScale = new Vector3(R(0.5f, 2f), R(0.5f, 2f), R(0.5f, 2f));
            var want = new Vector3(R(-60, 60), R(-10, 10), R(-60, 60));
            part.transform.position = want;
            Assert.True(Vector3.Distance(want, part.transform.position) < 1e-3f, $"pose {i}: {part.transform.position} instead of {want}");
        }
    }

    [Fact]
    public void Child_world_pose_follows_parent()
    {
        using var host = new HeadlessHost();
        var p = new GameObject("p");
        var c = p.CreateChild("c", new Vector3(0, 0, 2));
        p.transform.position = new Vector3(1, 0, 0);
        p.transform.rotation = MathX.Euler(0, 90, 0);
        // The yaw of 90 degrees turns the child's offset (0, 0, 2) into (2, 0, 0), and the
        // parent's (1, 0, 0) makes it (3, 0, 0).
        Assert.True(Vector3.Distance(new Vector3(3, 0, 0), c.transform.position) < 1e-4f);
        c.transform.position = new Vector3(1, 5, 0);
        // The way back: (1, 5, 0) less the parent's (1, 0, 0) is (0, 5, 0), which lies on the yaw
        // axis and so is not changed by undoing the turn.
        Assert.True(Vector3.Distance(new Vector3(0, 5, 0), c.transform.localPosition) < 1e-4f);
    }
}
