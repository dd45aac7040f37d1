namespace Wingrush.Desktop.Tests.Support;

/// <summary>
/// A test class that runs the real game in a window: its tests share the collection's display,
/// one run at a time, and each skips with the reason where there is no display.
/// </summary>
[Collection(DisplayCollection.Name)]
public abstract class WindowTest
{
    private readonly DisplayFixture _display;

    protected WindowTest(DisplayFixture display) { _display = display; }

    /// <summary>The display to open the window on; reading it skips the test where there is none.</summary>
    protected string Display
    {
        get
        {
            Skip.If(_display.SkipReason != null, _display.SkipReason);
            return _display.Display;
        }
    }

    /// <summary>A data folder seed that writes these files (name, text) before the game starts.</summary>
    protected static Action<string> Files(params (string Name, string Text)[] files) => dir =>
    {
        foreach (var (name, text) in files) File.WriteAllText(Path.Combine(dir, name), text);
    };
}
