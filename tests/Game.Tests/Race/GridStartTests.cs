using System.Numerics;
using Wingrush.Engine;
using Wingrush.Game.Levels;
using Wingrush.Game.Race;
using Wingrush.Game.Scenes;

namespace Wingrush.Game.Tests.Race;

/// <summary>The start keeps the grid: the player where its steering starts, nobody inside its bump volumes.</summary>
public class GridStartTests
{
    public static TheoryData<string> Levels()
    {
        var d = new TheoryData<string>();
        for (int i = 1; i <= 15; i++) d.Add($"level{i:00}.json");
        return d;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_player_stands_on_the_centre_line_and_every_opponent_clear_of_its_bump_volumes(string file)
    {
        var content = TrackContent.Load(TrackContent.PathFor(file));
        float half = content.roadWidth * 0.5f;
        var player = content.grid[0];
        Assert.Equal(0f, player.deviation);
        // Boxes on the road plane (x across, z along): the player's collider and volumes, each opponent's collider and volumes.
        var mine = Footprints(0f, player.startDistance).ToList();
        for (int i = 1; i < content.grid.Count; i++)
        {
            var slot = content.grid[i];
            foreach (var theirs in Footprints(slot.deviation * half, slot.startDistance))
                foreach (var m in mine)
                    Assert.False(Overlap(m, theirs), $"{file}: opponent slot {i} ({slot.startDistance}, {slot.deviation}) touches the player's car");
            for (int j = 1; j < i; j++)
            {
                var other = content.grid[j];
                var a = Footprints(slot.deviation * half, slot.startDistance).First();
                var b = Footprints(other.deviation * half, other.startDistance).First();
                Assert.False(Overlap(a, b), $"{file}: opponent slots {j} and {i} overlap");
            }
            Assert.True(MathF.Abs(slot.deviation) * half + OpponentBuilder.ColliderSize.X / 2 < half, $"{file}: slot {i} hangs over the edge");
        }
    }

    // The collider first, then the left, right and back volumes, as (centre x, centre z, half x, half z).
    private static IEnumerable<(float X, float Z, float Hx, float Hz)> Footprints(float x, float z)
    {
        var c = OpponentBuilder.ColliderSize;
        yield return (x, z, c.X / 2, c.Z / 2);
        foreach (var type in new[] { BumperType.LeftBumper, BumperType.RightBumper, BumperType.BackBumper })
        {
            var centre = OpponentBuilder.VolumeCentre(type);
            var size = type == BumperType.BackBumper ? OpponentBuilder.BackVolumeSize : OpponentBuilder.SideVolumeSize;
            yield return (x + centre.X, z + centre.Z, size.X / 2, size.Z / 2);
        }
    }

    private static bool Overlap((float X, float Z, float Hx, float Hz) a, (float X, float Z, float Hx, float Hz) b) =>
        MathF.Abs(a.X - b.X) < a.Hx + b.Hx && MathF.Abs(a.Z - b.Z) < a.Hz + b.Hz;

    [Theory]
    [InlineData("level01.json")]
    [InlineData("level08.json")]
    [InlineData("level15.json")]
    public void The_first_tap_moves_nobody_sideways_and_no_opponent_is_thrown_off(string file)
    {
        using var host = new HeadlessHost();
        Rng.Seed(3);
        LevelLayout level = null;
        host.World.Scenes.Build(_ => level = LevelBuilder.Build(TrackContent.Load(TrackContent.PathFor(file))));
        host.Run(3);
        var before = level.Opponents.Select(o => o.deviation).ToArray();
        host.Input.PointerPress(540, 900);
        host.Step();
        host.Input.PointerRelease(540, 900);
        host.Step();
        Assert.Equal(0f, level.Player.deviation, 3);
        // Their drivers start steering at once, a hundredth or so in two frames; a bump's push is far more.
        for (int i = 0; i < before.Length; i++)
            Assert.True(MathF.Abs(before[i] - level.Opponents[i].deviation) < 0.05f, $"opponent {i + 1}: {before[i]} -> {level.Opponents[i].deviation}");
        // The first seconds of the race: no opponent is pushed off the road by the start.
        for (int f = 0; f < 180; f++)
        {
            host.Step();
            Assert.All(level.Opponents, o => Assert.True(o.onPath, $"{o.gameObject.name} left the road at frame {f} (deviation {o.deviation})"));
        }
    }
}
