using System.Numerics;
using Wingrush.Engine;

namespace Wingrush.Game.Levels;

// The track that stands in for a level whose file is missing or unusable, and the standard grid.
public sealed partial class TrackContent
{
    /// <summary>
    /// The player on the centre line, where its steering starts, so the first tap moves it nowhere;
    /// the opponents in rows ahead, clear of its bump volumes and of one another's.
    /// </summary>
    public static List<GridSlot> StandardGrid() => new()
    {
        new() { startDistance = 8, deviation = 0f },
        new() { startDistance = 15, deviation = 0.5f }, new() { startDistance = 15, deviation = -0.5f },
        new() { startDistance = 22, deviation = 0f },
        new() { startDistance = 29, deviation = 0.5f }, new() { startDistance = 29, deviation = -0.5f },
    };

    /// <summary>
    /// The track used when a level's file can't be used: a gentle S-bend with one hill, long
    /// enough for a race, with its grid and parking slots.
    /// </summary>
    public static TrackContent BuiltIn()
    {
        var t = new TrackContent { name = "Built-in track", IsBuiltIn = true, grid = StandardGrid() };
        // Heading and height along the centre line, sampled every 25 m.
        float heading = 0f, x = 0f, z = 0f;
        var points = new List<Vector3>();
        const int n = 32;
        for (int i = 0; i <= n; i++)
        {
            float y = 8f * MathF.Sin(MathF.PI * Math.Clamp((i - 6) / 12f, 0f, 1f));
            points.Add(new Vector3(x, y, z));
            float turn = i is >= 4 and < 10 ? 10f : i is >= 14 and < 22 ? -11f : i is >= 24 and < 28 ? 12f : 0f;
            heading += turn;
            x += 25f * MathF.Sin(heading * MathX.Deg2Rad);
            z += 25f * MathF.Cos(heading * MathX.Deg2Rad);
        }
        const int finishFrom = 27;
        for (int p = 0; p < finishFrom; p += 3)
        {
            var piece = new TrackPiece { name = $"Piece {p / 3 + 1}" };
            for (int k = p; k < Math.Min(p + 3, finishFrom); k++) piece.waypoints.Add(A(points[k]));
            t.pieces.Add(piece);
        }
        for (int k = finishFrom; k < points.Count; k++) t.finishLine.Add(A(points[k]));
        // Parking slots beyond the line, alternating right and left of the centre line.
        var end = points[^1]; var before = points[^2];
        var dir = Vector3.Normalize(end - before);
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, dir));
        for (int s = 0; s < GridSlots; s++)
            t.finishPositions.Add(A(end - dir * (20f + 9f * s) + right * (s % 2 == 0 ? 1.5f : -1.5f)));
        // A ramp on the straight before the hilltop, cones after the start, no flying in the long right-hander.
        t.hazards.ramps.Add(new Ramp { distance = 255f, width = 5f, canPlayerJump = true, canAiJump = true });
        t.hazards.obstacles.Add(new Obstacle { distance = 130f, deviation = -0.5f, kind = "cone", mass = 1f });
        t.hazards.obstacles.Add(new Obstacle { distance = 130f, deviation = 0.5f, kind = "cone", mass = 1f });
        t.hazards.obstacles.Add(new Obstacle { distance = 600f, deviation = 0f, kind = "barrel", mass = 3f });
        t.hazards.noFlyZones.Add(new NoFlyZone { distance = 380f, length = 100f });
        return t;
    }

    private static float[] A(Vector3 v) => new[] { v.X, v.Y, v.Z };
}
