/*
 * Checks how a TrailEffect lays, ages, caps and drops points while a headless host steps the
 * frames by hand. Car hangs the trail on a child beside a body that Driver moves at 10 units a
 * second. At a 0.1 s step that is one unit a frame, so a point's Z tells the frame it was laid in.
 * The expected counts and ages follow from that. The host is created first, then the objects, then
 * frames are run.
 */
using System.Numerics;

namespace Wingrush.Engine.Tests.Effects;

public class TrailEffectTests
{
    private sealed class Driver : Component
    {
        public Vector3 Velocity;
        /// <summary>
        /// Uses scaled time, so a time scale of zero stops the car. After ten frames the newest
        /// point has Z = 10 and age 0, so it is laid after this move.
        /// </summary>
        protected internal override void LateUpdate() => transform.position += Velocity * Time.deltaTime;
    }

    private static (GameObject car, TrailEffect trail) Car(float time = 0.5f)
    {
        var car = new GameObject("car");
        car.AddComponent<Driver>().Velocity = new Vector3(0, 0, 10);
        var skid = car.CreateChild("skid", new Vector3(1, 0, 0));
        var trail = skid.AddComponent<TrailEffect>();
        trail.time = time;
        // Far below the one unit covered per frame, so distance does not hold back points while
        // the car drives.
        trail.minVertexDistance = 0.1f;
        return (car, trail);
    }

    private static Vector3[] Points(TrailEffect t)
    {
        var a = new Vector3[t.pointCount];
        for (int i = 0; i < a.Length; i++) a[i] = t.GetPoint(i);
        return a;
    }

    [Fact]
    public void Points_are_laid_where_the_object_was_and_expire_after_the_trail_time()
    {
        using var host = new HeadlessHost(fixedStep: 0.1f);
        var (_, trail) = Car(time: 0.5f);
        host.Run(3);
        Assert.Equal(3, trail.pointCount);
        host.Run(7);
        // Laid in the last five frames (0.5 s): z = 6 .. 10, oldest first.
        Assert.Equal(5, trail.pointCount);
        var pts = Points(trail);
        for (int i = 0; i < 5; i++)
        {
            Assert.Equal(1f, pts[i].X, 4);
            Assert.Equal(6f + i, pts[i].Z, 3);
        }
        Assert.Equal(0.4f, trail.GetAge(0), 4);
        Assert.Equal(0f, trail.GetAge(4), 4);
        Assert.True(trail.HasLiveEnd);
    }

    [Fact]
    public void Width_and_colour_run_from_start_to_end_over_the_age()
    {
        using var host = new HeadlessHost();
        var t = new GameObject("light").AddComponent<TrailEffect>();
        // Age is taken against time: at 1 s of 2 s the width is halfway, 0.2, and at 5 s it stays
        // at endWidth.
        t.time = 2f; t.startWidth = 0.4f; t.endWidth = 0f;
        t.startColor = Color.Red; t.endColor = Color.Red.WithAlpha(0f);
        Assert.Equal(0.4f, t.WidthAt(0f), 5);
        Assert.Equal(0.2f, t.WidthAt(1f), 5);
        Assert.Equal(0.5f, t.ColorAt(1f).a, 5);
        Assert.Equal(0f, t.WidthAt(5f), 5);
    }

    [Fact]
    public void Stopped_emitting_lays_nothing_new_and_the_old_points_run_out()
    {
        using var host = new HeadlessHost(fixedStep: 0.1f);
        var (_, trail) = Car(time: 0.5f);
        host.Run(4);
        trail.emitting = false;
        host.Step();
        // At 0.5 s the oldest point, laid at 0.1 s, is only 0.4 s old.
        Assert.Equal(4, trail.pointCount);
        Assert.False(trail.HasLiveEnd);
        host.Run(2); // 0.7 s: the points laid at 0.1 and 0.2 s are half a second old
        Assert.Equal(2, trail.pointCount);
        Assert.Equal(3f, trail.GetPoint(0).Z, 3);
        host.Run(2);
        Assert.Equal(0, trail.pointCount);
        trail.emitting = true;
        host.Step();
        Assert.Equal(1, trail.pointCount);
    }

    [Fact]
    public void A_detached_trail_keeps_its_points_and_its_place_while_the_car_drives_on()
    {
        using var host = new HeadlessHost(fixedStep: 0.1f);
        var (car, trail) = Car(time: 5f);
        host.Run(5);
        var laid = Points(trail);
        Vector3 where = trail.transform.position;
        trail.transform.SetParent(null, worldPositionStays: true);
        // Emission is still on, but the detached trail stands still and so adds no point.
        host.Run(10);
        Assert.Equal(new Vector3(0, 0, 15), car.transform.position);
        Assert.Equal(where, trail.transform.position);
        Assert.Equal(laid, Points(trail));

        // Back under the body at its wheel: the old marks stay where they were laid.
        trail.emitting = false;
        // Emission is off during this jump from Z = 5 to the car, or the move could lay a point.
        trail.transform.SetParent(car.transform, worldPositionStays: false);
        trail.transform.localPosition = new Vector3(1, 0, 0);
        host.Step();
        Assert.Equal(laid, Points(trail));
        trail.Clear();
        trail.emitting = true;
        host.Step();
        Assert.Equal(new[] { new Vector3(1, 0, 17) }, Points(trail));
    }

    [Fact]
    public void Paused_game_time_keeps_the_points_and_full_storage_drops_the_oldest()
    {
        using var host = new HeadlessHost(fixedStep: 0.1f);
        var (_, trail) = Car(time: 0.5f);
        trail.maxPoints = 4;
        host.Run(3);
        Time.timeScale = 0;
        host.Run(20);
        Assert.Equal(3, trail.pointCount);
        Time.timeScale = 1;
        host.Run(3);
        // Age alone would leave five points, Z = 2 to 6; the cap of four drops Z = 2 as well.
        Assert.Equal(4, trail.pointCount);
        Assert.Equal(6f, trail.GetPoint(3).Z, 3);
        Assert.Equal(3f, trail.GetPoint(0).Z, 3);
    }
}
