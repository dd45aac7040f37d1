using System.Numerics;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Wingrush.Desktop.Tests;

/// <summary>
/// The toboggan scene in a real window, as --scene Toboggan opens it: a seeded chute ridden to
/// its end by a scripted finger that throws the rider off once, then a tap for a new chute. The
/// chute is the shipped one with fewer modules, so the whole ride fits a short run.
/// </summary>
public class TobogganWindowTests : WindowTest
{
    public TobogganWindowTests(DisplayFixture display) : base(display) { }

    private const int Modules = 6;
    private const int Frames = 1530;
    private const int DragFrame = 240, TapFrame = 1480;
    private const int StartShot = 10, EndShot = 1470;
    private static readonly int[] FlightShots = { 275, 300 };

    // A quick drag to the right while the rider is on the chute: it reaches the edge and is thrown off.
    private static string Script()
    {
        var s = new StringBuilder();
        s.AppendLine($"{DragFrame} press 540 700");
        int x = 540;
        for (int f = DragFrame + 1; f <= DragFrame + 21; f++) s.AppendLine($"{f} move {x += 40} 700");
        s.AppendLine($"{DragFrame + 22} release {x} 700");
        s.AppendLine($"{TapFrame} press 540 900");
        s.AppendLine($"{TapFrame + 2} release 540 900");
        return s.ToString();
    }

    private static string ShortChute()
    {
        var content = JsonNode.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "toboggan.json")),
            documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip })!;
        content["length"] = Modules;
        return content.ToJsonString();
    }

    private sealed record Rider(long Frame, int Segment, int Points, Vector3 PosOnPath, float Deviation, bool ThrownOff, bool Ended);

    private static List<Rider> Riders(string trace)
    {
        var riders = new List<Rider>();
        foreach (var line in File.ReadLines(trace))
        {
            using var doc = JsonDocument.Parse(line);
            var r = doc.RootElement;
            Assert.Equal("Toboggan", r.GetProperty("scene").GetString());
            var t = r.GetProperty("toboggan");
            if (t.ValueKind == JsonValueKind.Null) continue;
            var p = t.GetProperty("posOnPath");
            riders.Add(new Rider(r.GetProperty("frame").GetInt64(), t.GetProperty("segment").GetInt32(), t.GetProperty("pathPoints").GetInt32(),
                new Vector3(p[0].GetSingle(), p[1].GetSingle(), p[2].GetSingle()), t.GetProperty("deviation").GetSingle(),
                t.GetProperty("thrownOff").GetBoolean(), t.GetProperty("ended").GetBoolean()));
        }
        return riders;
    }

    [SkippableFact]
    public void A_seeded_chute_is_ridden_to_its_end_with_a_spill_on_the_way_and_a_tap_rides_a_new_one()
    {
        var files = new Dictionary<string, string>
        {
            [HostRun.ConsentFile] = HostRun.ConsentGiven, ["toboggan.json"] = ShortChute(), ["ride.txt"] = Script(),
        };
        using var run = HostRun.Fixture(Display, FixtureProgram.Game, files, HostRun.Scripted(Frames,
            "--scene", "Toboggan", "--seed", "1", "--ad-fill", "0", "--toboggan", "{data}/toboggan.json",
            "--input", "{data}/ride.txt", "--trace", "{data}/trace.jsonl",
            "--shots", string.Join(",", FlightShots.Append(StartShot).Append(EndShot))));
        run.AssertSucceeded();
        Assert.Contains($"Toboggan: a chute of {Modules} modules", run.Log);
        var riders = Riders(run.PathIn("trace.jsonl"));
        // The ride's sounds as they start: snow, the spill's wind and thump, the finish sting, the new ride's snow.
        var sounds = File.ReadLines(run.PathIn("trace.jsonl"))
            .SelectMany(l => JsonNode.Parse(l)!["sounds"]!.AsArray().Select(n => (string)n!))
            .Where(n => n.StartsWith("Sled_") || n == "Car Collide After Jump").ToList();
        Assert.Equal(new[] { "Sled_Snow", "Sled_Wind", "Car Collide After Jump", "Sled_Finish", "Sled_Snow" }, sounds);
        Assert.True(riders.Count >= Frames - 3, $"the rider is in {riders.Count} of {Frames} frames");
        var first = riders[0];

        // The spill: the drag throws the rider off past the edge, and it comes down again.
        int throwAt = riders.FindIndex(r => r.ThrownOff);
        Assert.True(throwAt >= 0, "the drag never threw the rider off");
        Assert.InRange(riders[throwAt].Frame, DragFrame + 1, DragFrame + 40);
        Assert.All(riders.Where(r => r.Frame < DragFrame), r => Assert.InRange(Math.Abs(r.Deviation), 0f, 0.8f));
        Assert.True(riders[throwAt].Deviation > 0.9f, $"thrown off at deviation {riders[throwAt].Deviation}");
        int landAt = riders.FindIndex(throwAt, r => !r.ThrownOff);
        Assert.True(landAt > throwAt, "the rider never landed");
        Assert.Equal(0f, riders[landAt + 1].Deviation);
        Assert.Single(Runs(riders.Select(r => r.ThrownOff)), b => b);
        // On the chute the segment grows by at most one a frame; a landing may jump along it.
        for (int i = 1; i < riders.Count; i++)
            if (riders[i].Points == riders[i - 1].Points && i != landAt && !riders[i].Ended && riders[i - 1].Segment <= riders[i].Segment)
                Assert.InRange(riders[i].Segment - riders[i - 1].Segment, 0, 1);

        // The end: at the chute's last point, parked until the tap.
        int endAt = riders.FindIndex(r => r.Ended);
        Assert.True(endAt >= 0 && riders[endAt].Frame < EndShot, $"the ride had not ended by frame {EndShot}");
        Assert.Equal(first.Points - 1, riders[endAt].Segment);
        Assert.All(riders.Where(r => r.Frame >= riders[endAt].Frame && r.Frame <= TapFrame), r => Assert.True(r.Ended));

        // The tap rides a new chute from its top.
        var again = riders.First(r => r.Frame > TapFrame && !r.Ended);
        Assert.InRange(again.Frame, TapFrame + 1, TapFrame + 5);
        Assert.Equal(0, again.Segment);
        Assert.True(riders.Last().Segment > 0, "the new ride never got going");
        Assert.True(Vector3.Distance(again.PosOnPath, first.PosOnPath) > 1f, "the new ride starts where the old one did: the same chute");
        Assert.Contains("Toboggan: riding a new chute", run.Log);

        // Pictures: snow and blue ice at the start, the call-out in the air, the end panel at the finish.
        Assert.True(riders.Single(r => r.Frame == EndShot).Ended && FlightShots.All(f => riders.Single(r => r.Frame == f).ThrownOff),
            $"the pictures are not where they should be: thrown off {riders[throwAt].Frame}, landed {riders[landAt].Frame}, ended {riders[endAt].Frame}");
        var start = run.Shot(StartShot);
        double snow = Share(start, Snow), ice = Share(start, Ice);
        Assert.True(snow > 0.3 && ice > 0.03, $"start: {snow:P0} snow, {ice:P0} blue ice");
        Assert.True(start.Find(Near(0xD93A3A), 0, start.Height / 3, start.Width, start.Height / 2).Count > 30, "no rider's red hat in the middle of the start picture");
        foreach (int f in FlightShots)
        {
            var shot = run.Shot(f);
            Assert.True(CallOut(shot) > 300, $"frame {f}: no \"Thrown off!\" call-out");
        }
        var end = run.Shot(EndShot);
        Assert.True(end.Find(Near(0xFFE066), 0, end.Height / 4, end.Width, end.Height / 2).Count > 300, "no \"Tap to ride a new chute\" at the end");
        Assert.True(Share(end, Snow) > 0.2, "the finish is not in the snow");
        Assert.True(CallOut(start) < 20, "a call-out over the start");
    }

    // The call-out's deep orange in the top two fifths of the picture, where it sits above the rider.
    private static int CallOut(PngImage shot) => shot.Find(Near(0xB83A00), 0, 0, shot.Width, shot.Height * 2 / 5).Count;

    private static bool Snow((byte R, byte G, byte B, byte A) p) => p.R > 205 && p.G > 215 && p.B > 225;
    private static bool Ice((byte R, byte G, byte B, byte A) p) => p.B > 150 && p.B > p.R + 30;

    private static double Share(PngImage shot, Func<(byte R, byte G, byte B, byte A), bool> match) =>
        shot.Find(match).Count / (double)(shot.Width * shot.Height);

    private static Func<(byte R, byte G, byte B, byte A), bool> Near(uint rgb) =>
        p => Math.Abs(p.R - (int)(rgb >> 16 & 0xFF)) <= 40 && Math.Abs(p.G - (int)(rgb >> 8 & 0xFF)) <= 40 && Math.Abs(p.B - (int)(rgb & 0xFF)) <= 40;

    private static List<bool> Runs(IEnumerable<bool> values)
    {
        var runs = new List<bool>();
        foreach (var v in values) if (runs.Count == 0 || runs[^1] != v) runs.Add(v);
        return runs;
    }
}
