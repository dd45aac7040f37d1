using Wingrush.Engine;
using Wingrush.Game.Levels;
using Wingrush.Game.Scenes;

namespace Wingrush.Game.Tests.Scenes;

/// <summary>A level's geometry made ahead, on another thread, builds the very level a build made on the spot does.</summary>
public class LevelGeometryTests
{
    // Every renderer of the scene in creation order: object name, mesh name and the mesh's data.
    private static List<(string Object, string Mesh, int Vertices, int Triangles, long Hash)> Scene(HeadlessHost host)
    {
        var renderers = new List<MeshRenderer>();
        host.World.Scenes.FindAll(renderers);
        return renderers.Select(r =>
        {
            var m = r.mesh;
            long hash = 17;
            foreach (var v in m.vertices) hash = hash * 31 + v.GetHashCode();
            foreach (int t in m.triangles) hash = hash * 31 + t;
            if (m.colors != null) foreach (var c in m.colors) hash = hash * 31 + c.GetHashCode();
            return (r.gameObject.name, m.name, m.vertices.Length, m.triangles.Length, hash);
        }).ToList();
    }

    public static TheoryData<int> Levels => new() { 1, 8, 12 };

    [Theory]
    [MemberData(nameof(Levels))]
    public async Task A_level_made_ahead_on_another_thread_is_the_level_built_on_the_spot(int level)
    {
        string path = TrackContent.PathFor(LevelScenes.TrackFiles[level - 1]);
        List<(string, string, int, int, long)> here, ahead;
        // The opponents pick their models at random: the same draws for both builds.
        using (var host = new HeadlessHost())
        {
            Rng.Seed(7);
            host.World.Scenes.Build(_ => LevelBuilder.Build(TrackContent.Load(path), level));
            here = Scene(host);
        }
        var made = await Task.Run(() => LevelGeometry.Make(TrackContent.Load(path)));
        using (var host = new HeadlessHost())
        {
            Rng.Seed(7);
            host.World.Scenes.Build(_ => LevelBuilder.Build(made.Content, level, made));
            ahead = Scene(host);
        }
        Assert.True(here.Count > 20, $"only {here.Count} renderers on level {level}");
        Assert.Equal(here, ahead);
        // What the window readies for drawing ahead is what the level draws of it.
        Assert.Subset(ahead.Select(r => r.Item2).ToHashSet(), made.DrawnMeshes().Select(m => m.name).ToHashSet());
    }
}
