using System.Buffers;
using System.Text;
using System.Text.Json;
using Wingrush.Engine;
using Wingrush.Game.Levels;
using Wingrush.Game.Platform;
using Wingrush.Game.Progress;
using Wingrush.Game.Race;
using Wingrush.Game.Replays;
using Wingrush.Game.Toboggan;
using Timer = Wingrush.Game.Race.Timer; // the start countdown, not the implicit System.Threading.Timer

namespace Wingrush.Game.Scenes;

/// <summary>
/// One JSON line per frame describing what the race did: the player's car, the countdown and
/// what the frame let out (sounds, haptics, analytics). Scripted runs and bug reports compare these.
/// Fields are only ever added, never renamed.
/// </summary>
public sealed class RaceTrace
{
    private readonly ArrayBufferWriter<byte> _buffer = new(4096);
    private readonly Utf8JsonWriter _json;
    private readonly List<PathFollower> _cars = new();
    private readonly List<AIPathFollower> _opponents = new();
    private readonly List<string> _panels = new();

    public RaceTrace()
    {
        _json = new Utf8JsonWriter(_buffer, new JsonWriterOptions { SkipValidation = false });
    }

    /// <summary>The line for the frame just stepped; <paramref name="frame"/> counts from 0.</summary>
    public string Line(World world, long frame)
    {
        // A replay on screen writes the line its race wrote for the frame shown.
        if (ReplayPlayback.Current(world)?.TraceLine is string replayed) return replayed;
        _buffer.Clear();
        _json.Reset(_buffer);
        Write(_json, world, frame);
        _json.Flush();
        return Encoding.UTF8.GetString(_buffer.WrittenSpan);
    }

    private void Write(Utf8JsonWriter w, World world, long frame)
    {
        w.WriteStartObject();
        w.WriteNumber("frame", frame);
        w.WriteNumber("time", Math.Round(world.Clock.GameTime, 6));
        w.WriteString("scene", world.Scenes.ActiveScene.name);

        var player = FindPlayer(world);
        w.WritePropertyName("player");
        if (player == null) w.WriteNullValue();
        else
        {
            w.WriteStartObject();
            WriteCarFields(w, player);
            w.WriteBoolean("isStart", player.isStart);
            // The place the player crossed the line in; null until then.
            var finish = world.Scenes.FindFirst<Finish>();
            if (finish != null && finish.playerPlace > 0) w.WriteNumber("finishPlace", finish.playerPlace);
            else w.WriteNull("finishPlace");
            w.WriteEndObject();
        }

        w.WritePropertyName("countdown");
        string countdown = CountdownText(world);
        if (countdown == null) w.WriteNullValue(); else w.WriteStringValue(countdown);

        WriteInput(w, world);

        // The race state, the panels on screen and the coin balance.
        var canvas = GameCanvasControl.Instance;
        if (canvas.IsAlive()) w.WriteString("gameState", canvas.gameState.ToString()); else w.WriteNull("gameState");
        _panels.Clear();
        RacePanels.Visible(world, _panels);
        WriteStrings(w, "panels", _panels);
        w.WriteNumber("coins", Wallet.Current.Balance);

        var events = FrameEvents.Of(world);
        WriteStrings(w, "sounds", events.Sounds);
        WriteStrings(w, "haptics", events.Haptics);
        WriteStrings(w, "events", events.Events);
        WriteStrings(w, "ads", events.Ads);
        WriteStrings(w, "effects", events.Effects);
        // The in-flight arrow to the road: its tip on the canvas and whether it stands on the road point or at an edge.
        var marker = world.Scenes.FindFirst<LandingMarker>();
        if (marker != null && marker.Shown)
        {
            w.WriteStartObject("landingMarker");
            w.WriteNumber("x", MathF.Round(marker.TipPosition.X, 1));
            w.WriteNumber("y", MathF.Round(marker.TipPosition.Y, 1));
            w.WriteBoolean("onScreen", marker.OnScreen);
            w.WriteEndObject();
        }
        else w.WriteNull("landingMarker");

        // Grid order: the player's car holds slot 0, the opponents were built slot by slot after it.
        w.WriteStartArray("cars");
        if (player != null)
        {
            w.WriteStartObject();
            WriteCarFields(w, player);
            w.WriteEndObject();
        }
        _opponents.Clear();
        world.Scenes.FindAll(_opponents);
        foreach (var ai in _opponents)
        {
            w.WriteStartObject();
            WriteCar(w, ai.distanceTravelled, ai.deviation, ai.speed, ai.MaxSpeed, ai.onPath, ai.istransation, ai.isfinish, ai.distance);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        TobogganTrace.Write(w, world);
        WriteBodies(w, world);
        w.WriteEndObject();
    }

    // Every loose body's position (knocked obstacles), in the scene's order, to the millimetre.
    private readonly List<Rigidbody> _bodies = new();

    private void WriteBodies(Utf8JsonWriter w, World world)
    {
        _bodies.Clear();
        world.Scenes.FindAll(_bodies);
        w.WriteStartArray("bodies");
        foreach (var b in _bodies)
        {
            var p = b.transform.position;
            w.WriteStartArray();
            w.WriteNumberValue(MathF.Round(p.X, 3));
            w.WriteNumberValue(MathF.Round(p.Y, 3));
            w.WriteNumberValue(MathF.Round(p.Z, 3));
            w.WriteEndArray();
        }
        w.WriteEndArray();
    }

    private static void WriteCarFields(Utf8JsonWriter w, PathFollower car) =>
        WriteCar(w, car.distanceTravelled, car.deviation, car.speed, car.MaxSpeed, car.onPath, car.istransation, car.isfinish, car.distance);

    // The player's and the opponents' followers are separate types with the same fields.
    private static void WriteCar(Utf8JsonWriter w, float distanceTravelled, float deviation, float speed, float maxSpeed,
        bool onPath, bool istransation, bool isfinish, DistanceCounter counter)
    {
        w.WriteNumber("distanceTravelled", distanceTravelled);
        w.WriteNumber("deviation", deviation);
        w.WriteNumber("speed", speed);
        w.WriteNumber("MaxSpeed", maxSpeed);
        w.WriteBoolean("onPath", onPath);
        w.WriteBoolean("istransation", istransation);
        w.WriteBoolean("isfinish", isfinish);
        // The ranking's place, 0 before it first ran.
        w.WriteNumber("rank", counter != null ? counter.rank : 0);
    }

    // Who holds the screen and the finger, and why the game stands still.
    private static void WriteInput(Utf8JsonWriter w, World world)
    {
        var router = world.Router;
        w.WritePropertyName("modal");
        switch (router.TopModal)
        {
            case null: w.WriteNullValue(); break;
            case TestConsentService: w.WriteStringValue("consent"); break;
            case TestAdNetwork: w.WriteStringValue("ad"); break;
            case var other: w.WriteStringValue(other.GetType().Name); break;
        }
        w.WriteBoolean("worldPointer", router.WorldPointerDown);
        w.WriteStartArray("pause");
        var reasons = world.PauseReasons;
        foreach (var r in PauseNames)
            if ((reasons & r.Reason) != 0) w.WriteStringValue(r.Name);
        w.WriteEndArray();
        // The panel on top that the keys go to (under a modal screen, the one they come back to).
        var scope = world.Service<KeyboardFocus>().ActiveScope;
        if (scope != null) w.WriteString("keys", scope.gameObject.name); else w.WriteNull("keys");
    }

    private static readonly (PauseReason Reason, string Name)[] PauseNames =
    {
        (PauseReason.Minimized, "minimized"), (PauseReason.Unfocused, "unfocused"),
        (PauseReason.FullScreenAd, "ad"), (PauseReason.Consent, "consent"), (PauseReason.Player, "player"),
    };

    private PathFollower FindPlayer(World world)
    {
        _cars.Clear();
        world.Scenes.FindAll(_cars);
        foreach (var c in _cars)
            if (c.GetComponent<Player>() != null) return c;
        return _cars.Count > 0 ? _cars[0] : null;
    }

    // The countdown label's text while it is shown, else null.
    private static string CountdownText(World world)
    {
        var timer = world.Scenes.FindFirst<Timer>();
        var label = timer?.counter;
        return label != null && label.gameObject.activeInHierarchy ? label.text : null;
    }

    private static void WriteStrings(Utf8JsonWriter w, string name, IReadOnlyList<string> items)
    {
        w.WriteStartArray(name);
        for (int i = 0; i < items.Count; i++) w.WriteStringValue(items[i]);
        w.WriteEndArray();
    }
}
