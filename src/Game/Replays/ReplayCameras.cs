using System.Numerics;
using Wingrush.Engine;

namespace Wingrush.Game.Replays;

/// <summary>
/// The watching screen's choice of camera: the race's own as it drove (the playback puts it where it
/// was), a far view from behind the player's car, or the finish view from beside the line looking
/// back down the road. For the two views of its own the camera is placed here at the end of every
/// frame, after the playback has put the frame's cars (and the race's own camera) where they were.
/// </summary>
public sealed class ReplayCameras : Component
{
    public enum View { Race, Behind, Finish }

    /// <summary>The far view: this far back along the road from the car, and this high over it.</summary>
    public const float BehindDistance = 26f, BehindHeight = 11f;
    /// <summary>The finish view: past the line along the road, beside it (in road half-widths) and up.</summary>
    public const float FinishPast = 30f, FinishAside = 2.6f, FinishHeight = 6f;
    /// <summary>Farther from the line than this the finish view looks down the road, not at the car.</summary>
    public const float FinishWatchRange = 260f;
    /// <summary>The finish view's lens: longer than the race's, so the car coming in fills more of it.</summary>
    public const float FinishFieldOfView = 38f;

    public ReplayPlayback playback;
    public Camera cam;
    /// <summary>The player's car (the camera's subject; the playback's, once it has run the race).</summary>
    public Transform car;
    public VertexPath path;
    public float finishDistance;
    public float roadWidth = 10f;

    public View view { get; private set; } = View.Race;

    public static string Label(View v) => v switch { View.Behind => "FAR", View.Finish => "FINISH", _ => "RACE" };

    /// <summary>The next view in the ring race, far, finish.</summary>
    public View Next() { Show(view == View.Finish ? View.Race : view + 1); return view; }

    public void Show(View v)
    {
        view = v;
        Place();
    }

    /// <summary>Puts the camera where the chosen view has it now (nothing for the race's own).</summary>
    public void Place()
    {
        if (car == null && playback.IsAlive()) car = playback.PlayerCar;
        if (view == View.Race || !cam.IsAlive() || car == null || car.gameObject.IsDestroyed || path == null) return;
        float along = path.GetClosestDistanceAlongPath(car.position);
        Pose(view, path, along, car.position, finishDistance, roadWidth, out var at, out var look);
        var dir = look - at;
        var rotation = dir.LengthSquared() > 1e-8f ? MathX.LookRotation(dir, Vector3.UnitY) : cam.transform.rotation;
        cam.transform.SetPositionAndRotation(at, rotation);
        if (view == View.Finish) cam.fieldOfView = FinishFieldOfView;
    }

    /// <summary>
    /// Where view <paramref name="v"/> stands and what it looks at, for a car at
    /// <paramref name="carAt"/>, <paramref name="along"/> metres down the road.
    /// </summary>
    public static void Pose(View v, VertexPath path, float along, Vector3 carAt, float finishDistance, float roadWidth,
        out Vector3 position, out Vector3 lookAt)
    {
        const EndOfPathInstruction Stop = EndOfPathInstruction.Stop;
        if (v == View.Finish)
        {
            float line = Math.Clamp(finishDistance, 0f, path.Length);
            var past = path.GetPointAtDistance(line + FinishPast, Stop);
            var right = Right(path, line + FinishPast);
            position = past + right * (roadWidth * 0.5f * FinishAside) + Vector3.UnitY * FinishHeight;
            // Far out the car is round bends and behind hills: look down the road it will come along;
            // as it nears the line the view turns to it.
            var road = path.GetPointAtDistance(Math.Max(0f, line - 60f), Stop);
            float t = Math.Clamp((line - along) / FinishWatchRange, 0f, 1f);
            lookAt = Vector3.Lerp(carAt, road, t * t);
            return;
        }
        var back = path.GetPointAtDistance(Math.Max(0f, along - BehindDistance), Stop);
        position = new Vector3(back.X, MathF.Max(back.Y, carAt.Y) + BehindHeight, back.Z);
        lookAt = carAt;
    }

    private static Vector3 Right(VertexPath path, float d)
    {
        var f = path.GetDirectionAtDistance(d, EndOfPathInstruction.Stop);
        var r = Vector3.Cross(Vector3.UnitY, f); // left-handed world: up × forward is right
        return r.LengthSquared() > 1e-8f ? Vector3.Normalize(r) : Vector3.UnitX;
    }
}
