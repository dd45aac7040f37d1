using System.Numerics;
using Wingrush.Engine;

namespace Wingrush.Game.Progress;

/// <summary>
/// The "Garage" scene: the garage on its own, in a dark studio, with a race button that starts
/// the current level. The menu hosts the same garage (<see cref="GarageBuilder"/>) as its panel.
/// </summary>
public static class GarageScene
{
    public const string Name = "Garage";

    public static void Build(Scene scene)
    {
        Studio("GarageCamera", Color.Hex(0x0B1220), Color.Hex(0x2A3A58), CameraPosition, CameraTarget);

        var canvas = UI.CreateCanvas("GarageCanvas", sortingOrder: 5);
        var garage = GarageBuilder.Build(canvas.transform, Vector3.Zero);
        var control = canvas.gameObject.AddComponent<GarageSceneControl>();
        var race = UI.CreateButton(garage.Panel.transform, "RaceButton", "RACE", Color.Hex(0x34C759), control.Race,
            fontSize: 64, sprite: Sprite.RoundedRect(40f));
        race.GetComponent<UIRect>().SetPoint(new Vector2(0.5f, 0), new Vector2(0, 110), new Vector2(600, 140));
        race.transform.GetChild(0).gameObject.GetComponent<Text>().bold = true;
        // From the keyboard or a gamepad too: the focus starts on RACE.
        FocusScope.Add(garage.Panel, race);
    }

    /// <summary>The studio the garage and the menu show the car in: no fog, a dark sky, a soft sun, and its camera.</summary>
    public static Camera Studio(string cameraName, Color skyTop, Color skyHorizon, Vector3 position, Vector3 target)
    {
        var look = World.Current.Render;
        look.fog = false;
        look.skyTop = skyTop;
        look.skyHorizon = skyHorizon;
        look.ambientLight = new Color(0.5f, 0.52f, 0.58f);
        look.sunColor = new Color(1f, 0.97f, 0.92f);
        look.sunDirection = Vector3.Normalize(new Vector3(0.35f, -1f, 0.5f));

        var camObject = new GameObject(cameraName);
        var cam = camObject.AddComponent<Camera>();
        cam.fieldOfView = 38f;
        cam.farClipPlane = 200f;
        cam.backgroundColor = skyHorizon;
        camObject.transform.position = position;
        camObject.transform.LookAt(target);
        return cam;
    }

    // The car sits in the upper half of the portrait screen, above the controls.
    public static readonly Vector3 CameraPosition = new(0f, 3.6f, -15f);
    public static readonly Vector3 CameraTarget = new(0f, -1.5f, 0f);
}
