/*
 * Adds one "toboggan" property to the JSON object the caller has open, reading path state from the
 * first Movements found in the scenes and loop levels from the TobogganSound beside it.
 */
using System.Text.Json;
using Wingrush.Engine;

namespace Wingrush.Game.Toboggan;

/// <summary>The toboggan rider's part of a trace line: null outside the toboggan scene.</summary>
public static class TobogganTrace
{
    public static void Write(Utf8JsonWriter w, World world)
    {
        // The name goes out before the lookup, so each branch below must write exactly one value
        // for it.
        w.WritePropertyName("toboggan");
        var rider = world.Scenes.FindFirst<Movements>();
        if (rider == null) { w.WriteNullValue(); return; }
        w.WriteStartObject();
        w.WriteNumber("segment", rider.actualWaypoint);
        // A missing path reads as 0, the same as an empty one.
        w.WriteNumber("pathPoints", rider.totalPath?.Count ?? 0);
        w.WriteStartArray("posOnPath");
        w.WriteNumberValue(rider.posOnPath.X);
        w.WriteNumberValue(rider.posOnPath.Y);
        w.WriteNumberValue(rider.posOnPath.Z);
        w.WriteEndArray();
        w.WriteNumber("deviation", rider.deviation);
        w.WriteBoolean("thrownOff", !rider.onPath);
        w.WriteBoolean("ended", !rider.enabled);
        // The loops as heard this frame (0 while silent); the one-shots are in the line's "sounds".
        var sound = rider.GetComponent<TobogganSound>();
        w.WriteNumber("speed", sound != null ? sound.currentSpeed : 0f);
        w.WriteNumber("snowVolume", Heard(sound?.snowSource));
        // Unlike the volumes, pitch skips the playing check, so it can be non-zero while
        // snowVolume is 0.
        w.WriteNumber("snowPitch", sound?.snowSource != null ? sound.snowSource.pitch : 0f);
        w.WriteNumber("windVolume", Heard(sound?.windSource));
        w.WriteEndObject();
    }

    /// <summary>
    /// Volume is a setting that outlasts playback: a stopped channel set to 0.8 must give 0.
    /// </summary>
    private static float Heard(AudioSource channel) => channel != null && channel.isPlaying ? channel.volume : 0f;
}
