/*
 * Checks the menu camera's orbit about the car and the viewport change between menu and garage, on
 * simulated frames from HeadlessHost. The orbit tests build camera and car with Orbit, take a
 * heading before and after some frames, and compare the two through Turned, which copes with the
 * wrap at 180 degrees. The viewport tests create a camera with MainCamera and a separate rig with
 * CameraMovement, and use longer frames so that a transition takes few steps. Each test takes its
 * baseline after a first Step.
 */
using System.Numerics;
using Wingrush.Engine;
using Wingrush.Game.Menu;

namespace Wingrush.Game.Tests.Menu;

public class MenuCameraTests
{
    private static (CameraController orbit, Transform car) Orbit()
    {
        var car = new GameObject("Car").transform;
        var camGo = new GameObject("MenuCamera");
        camGo.AddComponent<Camera>();
        // The camera stands 2 up and 6 back, about 6.32 from the car at the origin, and is aimed
        // before the controller is added.
        camGo.transform.position = new Vector3(0, 2, -6);
        camGo.transform.LookAt(car.position);
        var orbit = camGo.AddComponent<CameraController>();
        orbit.car = car;
        return (orbit, car);
    }

    /// <summary>The camera's heading about the car, in degrees.</summary>
    private static float Heading(Transform cam, Transform car)
    {
        // Measured from +Z towards +X. The starting offset has X = 0 and Z = -6, which gives 180
        // degrees, right on the seam where Atan2 jumps to -180. Plain subtraction of two headings
        // would therefore fail.
        var d = cam.position - car.position;
        return MathF.Atan2(d.X, d.Z) * MathX.Rad2Deg;
    }

    /// <summary>
    /// Signed shortest turn, from -180 up to but not including 180. From 179 to -179 the difference
    /// is -358; adding 540 gives 182, and taking 180 off leaves 2.
    /// </summary>
    private static float Turned(float from, float to) => ((to - from) % 360f + 540f) % 360f - 180f;

    [Fact]
    public void The_idle_camera_turns_two_degrees_a_second_about_the_car_and_keeps_facing_it()
    {
        using var host = new HeadlessHost();
        var (orbit, car) = Orbit();
        host.Step();
        float start = Heading(orbit.transform, car);
        host.RunSeconds(3f);
        // 3 s at 2 degrees a second is 6. The absolute value leaves the direction of the spin
        // open.
        Assert.Equal(6f, MathF.Abs(Turned(start, Heading(orbit.transform, car))), 2);
        var toCar = Vector3.Normalize(car.position - orbit.transform.position);
        // A dot product above 0.9999 means the view is less than about 0.8 degrees off the car.
        Assert.True(Vector3.Dot(orbit.transform.forward, toCar) > 0.9999f);
        Assert.Equal(Vector3.Distance(new Vector3(0, 2, -6), Vector3.Zero), Vector3.Distance(orbit.transform.position, car.position), 2);
    }

    [Fact]
    public void A_drag_over_the_scene_turns_the_camera_against_the_spin_and_a_still_finger_pauses_it()
    {
        using var host = new HeadlessHost();
        var (orbit, car) = Orbit();
        host.Step();
        float a = Heading(orbit.transform, car);
        host.Run(60);
        float idle = Turned(a, Heading(orbit.transform, car)); // one second of spin

        host.Input.PointerPress(300, 900); host.Step();
        // Read after the frame of the press, so only the 60 moves that follow count as the drag.
        float b = Heading(orbit.transform, car);
        for (int i = 1; i <= 60; i++) { host.Input.PointerMove(300 + i * 10, 900); host.Step(); }
        float dragged = Turned(b, Heading(orbit.transform, car));
        Assert.True(orbit.isRotating);
        // The signs would also agree if both turns were 0; the size check below rules that out.
        Assert.True(Math.Sign(dragged) == -Math.Sign(idle), $"drag turned {dragged}, spin {idle}");
        // That is 600 x 0.5 / 60 = 5 degrees. A spin still running would take 2 off, so this also
        // shows that it is paused.
        Assert.Equal(600f * 0.5f / 60f, MathF.Abs(dragged), 1); // pixels x factor x frame time

        float c = Heading(orbit.transform, car);
        // Half a second of spin would turn the camera 1 degree, so a heading that stays put means
        // the spin is held back.
        host.Run(30); // finger held still
        Assert.Equal(0f, Turned(c, Heading(orbit.transform, car)), 3);

        host.Input.PointerRelease(900, 900); host.Step();
        Assert.False(orbit.isRotating);
    }

    [Fact]
    public void A_drag_that_starts_on_the_interface_neither_turns_the_camera_nor_pauses_the_spin()
    {
        using var host = new HeadlessHost();
        var canvas = UI.CreateCanvas("Canvas", 0);
        var panel = UI.CreateImage(canvas.transform, "Panel", Color.White);
        // Centred on (540, 300) and 1080 by 600 in size, the panel covers heights 0 to 600. The
        // whole drag, from x = 300 to 595 at height 300, stays on it.
        panel.rectTransform.SetPoint(Vector2.Zero, new Vector2(540, 300), new Vector2(1080, 600), new Vector2(0.5f, 0.5f));
        var (orbit, car) = Orbit();
        host.Step();
        float a = Heading(orbit.transform, car);
        host.Input.PointerPress(300, 300); host.Step();
        for (int i = 1; i <= 59; i++) { host.Input.PointerMove(300 + i * 5, 300); host.Step(); }
        Assert.False(orbit.isRotating);
        // The press frame and 59 moves make 60 frames, one second, so the full 2 degrees of idle
        // spin must be there.
        Assert.Equal(2f, MathF.Abs(Turned(a, Heading(orbit.transform, car))), 1);
    }

    /// <summary>
    /// CameraMovement is never handed this camera and has to find it by itself, so the tests create
    /// it before the rig.
    /// </summary>
    private static Camera MainCamera()
    {
        var cam = new GameObject("Main").AddComponent<Camera>();
        return cam;
    }

    [Fact]
    public void A_viewport_transition_ends_exactly_on_its_target()
    {
        // Frames of 0.07 s do not add up to a round second: 14 make 0.98 and 15 make 1.05. The end
        // has to be set exactly rather than merely approached.
        using var host = new HeadlessHost(fixedStep: 0.07f);
        var cam = MainCamera();
        var move = new GameObject("Rig").AddComponent<CameraMovement>();
        move.MenuRect = new Rect(0, 0, 1, 1);
        move.GarageRect = new Rect(0.1f, 0.35f, 0.8f, 0.65f);
        host.Step();
        Assert.Equal(move.MenuRect, move.targetRect);
        move.SetGarageCam();
        host.Run(7);
        Assert.NotEqual(new Vector4(0.1f, 0.35f, 0.8f, 0.65f), cam.rect); // 0.49 s in: on the way
        // Y travels from 0 to 0.35, so this band lies in the middle of the way.
        Assert.InRange(cam.rect.Y, 0.1f, 0.3f);
        host.Run(10);
        // Compared without a tolerance: a rect left a rounding error short of the target would
        // fail.
        Assert.Equal(new Vector4(0.1f, 0.35f, 0.8f, 0.65f), cam.rect);
    }

    [Fact]
    public void Garage_and_straight_back_runs_two_transitions_and_ends_on_the_menu_layout()
    {
        using var host = new HeadlessHost(fixedStep: 0.05f);
        var cam = MainCamera();
        var move = new GameObject("Rig").AddComponent<CameraMovement>();
        move.MenuRect = new Rect(0, 0, 1, 1);
        move.GarageRect = new Rect(0, 0.4f, 1, 0.6f);
        host.Step();
        move.SetGarageCam();
        // 4 frames are 0.2 s, so the way back begins while the first transition is still under
        // way.
        host.Run(4);
        move.SetMenuCam(); // the garage transition keeps running alongside
        // 2 s is enough for both to finish. The older one must not have the last word, or the view
        // would stay in the garage layout.
        host.Run(40);
        Assert.Equal(new Vector4(0, 0, 1, 1), cam.rect);
    }
}
