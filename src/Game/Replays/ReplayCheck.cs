using Wingrush.Engine;
using Wingrush.Game.Race;

namespace Wingrush.Game.Replays;

/// <summary>
/// The check value of a race's state: FNV-1a over the bits of every car's and every loose body's
/// position and rotation, in the scene's own order, then the player's place and every car's rank.
/// A replay that ends elsewhere is not the race that was recorded.
/// </summary>
public static class ReplayCheck
{
    public static ulong Of(World world)
    {
        var h = new Fnv();
        var players = new List<PathFollower>();
        var opponents = new List<AIPathFollower>();
        var bodies = new List<Rigidbody>();
        world.Scenes.FindAll(players);
        world.Scenes.FindAll(opponents);
        world.Scenes.FindAll(bodies);
        foreach (var p in players) { h.Pose(p.Car != null ? p.Car.transform : p.transform); h.Int(p.distance != null ? p.distance.rank : 0); }
        foreach (var o in opponents) { h.Pose(o.Car != null ? o.Car.transform : o.transform); h.Int(o.distance != null ? o.distance.rank : 0); }
        foreach (var b in bodies) h.Pose(b.transform);
        var finish = world.Scenes.FindFirst<Finish>();
        h.Int(finish != null ? finish.playerPlace : 0);
        return h.Value;
    }

    private struct Fnv
    {
        public ulong Value;
        public Fnv() { Value = 14695981039346656037; }
        public void Int(int v) { for (int i = 0; i < 4; i++) { Value ^= (uint)(v >> (8 * i)) & 0xFF; Value *= 1099511628211; } }
        public void Float(float f) => Int(BitConverter.SingleToInt32Bits(f));
        public void Pose(Transform t)
        {
            var p = t.position;
            var q = t.rotation;
            Float(p.X); Float(p.Y); Float(p.Z); Float(q.X); Float(q.Y); Float(q.Z); Float(q.W);
        }
    }
}
