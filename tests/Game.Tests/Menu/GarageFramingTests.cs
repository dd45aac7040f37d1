using System.Numerics;
using Wingrush.Engine;
using Wingrush.Game.Menu;
using Wingrush.Game.Platform;
using Wingrush.Game.Progress;
using Wingrush.Game.Scenes;

namespace Wingrush.Game.Tests.Menu;

/// <summary>
/// The car in the menu's garage stands as large as the garage scene shows it, in the band between
/// the tabs and the panel, and the menu's own view comes back when the garage closes; the camera's
/// framing follows the orbit's turn rather than undoing it.
/// </summary>
public class GarageFramingTests
{
    private sealed class SceneKit : GameKit
    {
        public SceneKit(string scene) : base(new GameOptions { Seed = 3, StartScene = scene }, _ => false, null, null) { }
    }

    private const int Width = 540, Height = 960;

    /// <summary>The shown car's top and bottom in window pixels (y down), its turntable held at one heading.</summary>
    private static (float top, float bottom) CarOnScreen()
    {
        var shop = Garage_Manager.instance;
        var car = shop.Car_Objects[shop.count];
        var turntable = car.transform.parent.gameObject.GetComponent<GarageTurntable>();
        turntable.enabled = false;
        turntable.transform.localEulerAngles = new Vector3(0, turntable.startYaw, 0);
        var mesh = car.GetComponent<MeshRenderer>().mesh;
        float top = float.MaxValue, bottom = float.MinValue;
        foreach (var v in mesh.vertices)
        {
            var p = CameraProjection.WorldToWindow(Camera.main, Width, Height, car.transform.TransformPoint(v));
            Assert.NotNull(p);
            top = MathF.Min(top, p.Value.Y);
            bottom = MathF.Max(bottom, p.Value.Y);
        }
        return (top, bottom);
    }

    // Window y (down) of a canvas element's bottom edge, in the 540 x 960 window.
    private static float BottomOf(GameObject g) => Height - UIRect.Of(g).worldRect.yMin * Height / 1920f;
    private static float TopOf(GameObject g) => Height - UIRect.Of(g).worldRect.yMax * Height / 1920f;

    [Fact]
    public void The_menus_garage_frames_the_car_as_large_as_the_garage_scene_between_the_tabs_and_the_panel()
    {
        float sceneHeight;
        using (var garage = new SceneKit(GarageScene.Name))
        {
            Assert.True(garage.RunUntil(() => garage.World.Scenes.ActiveScene.name == GarageScene.Name && Garage_Manager.instance.IsAlive(), 20f), garage.LogText);
            garage.Step();
            var (top, bottom) = CarOnScreen();
            sceneHeight = bottom - top;
        }

        using var menu = new MenuKit().ToMenu();
        var (menuTop, menuBottom) = CarOnScreen();
        float inMenu = menuBottom - menuTop;
        menu.Menu.Enable_Garage_Panel();
        menu.RunSeconds(1.2f);
        var (top2, bottom2) = CarOnScreen();
        float inGarage = bottom2 - top2;
        Assert.InRange(inGarage / sceneHeight, 0.85f, 1.15f);
        // Before, the car stood at a third of the garage scene's size over an empty band.
        Assert.True(inGarage > inMenu * 0.9f, $"the menu shows the car {inMenu:0} px tall, its garage {inGarage:0} px");
        // Clear of the tabs above and the panel below.
        var shop = Garage_Manager.instance;
        Assert.True(top2 > BottomOf(shop.CarViewBtn.gameObject), $"the car's top at {top2:0} is under the tabs (to {BottomOf(shop.CarViewBtn.gameObject):0})");
        Assert.True(bottom2 < TopOf(shop.curr_CarName.gameObject), $"the car's bottom at {bottom2:0} is under the panel (from {TopOf(shop.curr_CarName.gameObject):0})");

        // Back in the menu: its own view again, as it was.
        menu.Menu.Enable_Menu_Panel();
        menu.RunSeconds(1.2f);
        var (top3, bottom3) = CarOnScreen();
        Assert.Equal(inMenu, bottom3 - top3, 0.05f * inMenu);
    }

    [Fact]
    public void The_framing_turns_with_the_orbit_and_two_transitions_end_on_the_last_ones_view()
    {
        using var host = new HeadlessHost(fixedStep: 0.05f);
        var car = new GameObject("Car");
        car.transform.position = new Vector3(3, 0, 4);
        var cam = new GameObject("Main").AddComponent<Camera>();
        var view = new CameraMovement.CameraView(new Vector3(0, 5, -20), new Vector3(0, -0.5f, 0));
        var close = new CameraMovement.CameraView(new Vector3(0, 2, -7), new Vector3(0, 1.4f, 0));
        // The orbit has turned the camera 90 degrees about the car before the garage opens.
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        cam.transform.position = car.transform.position + Vector3.Transform(view.position, turn);
        var move = cam.gameObject.AddComponent<CameraMovement>();
        move.car = car.transform;
        move.MenuView = view;
        move.GarageView = close;
        move.GarageRect = new Rect(0, 0.5f, 1, 0.5f);
        host.Step();
        Assert.Equal(MathF.PI / 2, CameraMovement.Heading(cam.transform.position, car.transform.position), 4);

        move.SetGarageCam();
        host.Run(25);
        var expected = car.transform.position + Vector3.Transform(close.position, turn);
        Assert.True(Vector3.Distance(expected, cam.transform.position) < 1e-3f, $"{cam.transform.position} is not {expected}");
        var aim = car.transform.position + Vector3.Transform(close.target, turn);
        Assert.True(Vector3.Distance(Vector3.Normalize(aim - cam.transform.position), cam.transform.forward) < 1e-3f, "the camera does not look at its target");

        move.SetMenuCam();
        host.Run(4);
        move.SetGarageCam(); // started last, ends last
        host.Run(30);
        Assert.Equal(new Vector4(0, 0.5f, 1, 0.5f), cam.rect);
        Assert.True(Vector3.Distance(expected, cam.transform.position) < 1e-3f, $"{cam.transform.position} is not {expected}");
    }
}
