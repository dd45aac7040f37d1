using System.Text.Json;
using Wingrush.Engine;

namespace Wingrush.Game.Toboggan;

/// <summary>The toboggan rider's part of a trace line: null outside the toboggan scene.</summary>
public static class TobogganTrace
{
    public static void Write(Utf8JsonWriter w, World world)
    {
        w.WritePropertyName("toboggan");
        var rider = world.Scenes.FindFirst<Movements>();
        if (rider == null) { w.WriteNullValue(); return; }
        w.WriteStartObject();
        w.WriteNumber("segment", rider.actualWaypoint);
        w.WriteNumber("pathPoints", rider.totalPath?.Count ?? 0);
        w.WriteStartArray("posOnPath");
        w.WriteNumberValue(rider.posOnPath.X);
        w.WriteNumberValue(rider.posOnPath.Y);
        w.WriteNumberValue(rider.posOnPath.Z);
        w.WriteEndArray();
        w.WriteNumber("deviation", rider.deviation);
        w.WriteBoolean("thrownOff", !rider.onPath);
        w.WriteBoolean("ended", !rider.enabled);
        w.WriteEndObject();
    }
}
