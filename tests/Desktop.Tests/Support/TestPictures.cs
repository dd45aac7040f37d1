namespace Wingrush.Desktop.Tests.Support;

/// <summary>Keeps a run's picture in the tests' output folder (pictures/NAME.png), to look at after the run is gone.</summary>
public static class TestPictures
{
    public static string Folder => Path.Combine(AppContext.BaseDirectory, "pictures");

    public static string Keep(string picture, string name)
    {
        Assert.True(File.Exists(picture), $"no picture at {picture} to keep as '{name}'");
        Directory.CreateDirectory(Folder);
        string kept = Path.Combine(Folder, name + ".png");
        File.Copy(picture, kept, overwrite: true);
        return kept;
    }
}
