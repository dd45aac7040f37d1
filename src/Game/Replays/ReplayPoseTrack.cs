using System.Numerics;
using Wingrush.Engine;

namespace Wingrush.Game.Replays;

/// <summary>
/// The player's car sampled every <see cref="Replay.PoseStep"/> frames while a race is recorded,
/// kept rounded as the file keeps it. Room for a long race is made up front, so a sample costs no allocation.
/// </summary>
public sealed class ReplayPoseTrack
{
    private readonly int[][] _ch;
    public int Count { get; private set; }

    public ReplayPoseTrack(int capacity = Replay.MaxFrames / Replay.PoseStep + 1)
    {
        _ch = new int[8][];
        for (int i = 0; i < 8; i++) _ch[i] = new int[capacity];
    }

    public void Clear() => Count = 0;

    public bool Add(Vector3 position, Quaternion rotation, float distance, float deviation)
    {
        if (Count >= _ch[0].Length) return false;
        var e = MathX.ToEuler(rotation); // degrees: pitch, yaw, roll
        int i = Count++;
        _ch[0][i] = Round(position.X * 100f);
        _ch[1][i] = Round(position.Y * 100f);
        _ch[2][i] = Round(position.Z * 100f);
        _ch[3][i] = Round(MathX.Wrap180(e.X) * 100f);
        _ch[4][i] = Round(MathX.Wrap180(e.Y) * 100f);
        _ch[5][i] = Round(MathX.Wrap180(e.Z) * 100f);
        _ch[6][i] = Round(distance * 100f);
        _ch[7][i] = Round(deviation * 10000f);
        return true;
    }

    private static int Round(float v) => float.IsFinite(v) ? (int)MathF.Round(Math.Clamp(v, -2e9f, 2e9f)) : 0;

    internal int[][] Channels()
    {
        var copy = new int[8][];
        for (int i = 0; i < 8; i++) copy[i] = _ch[i].AsSpan(0, Count).ToArray();
        return copy;
    }
}
