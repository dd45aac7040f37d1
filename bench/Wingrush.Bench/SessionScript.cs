using System.Globalization;
using System.Text;
using Wingrush.Engine;
using Wingrush.Game.Platform;
using Wingrush.Game.Scenes;

namespace Wingrush.Bench;

/// <summary>
/// Writes the --input script of a whole played session, from boot through ten races: the loading
/// screen, the menu, a look into the garage, PLAY, each race started by a tap and finished by the
/// car on its centre line, the leaderboard's Continue, then Next level (Retry after a wreck); after
/// the fifth race the results' Menu, the garage again and PLAY. The session is played headless in
/// this process exactly as the window plays it (seed 1, a fixed 1/60 s step, ads off, consent
/// given), and every tap is put where the control it aims at is on the canvas at that frame, so
/// the script keeps up with layout and race changes: regenerate it, don't edit it.
///
///   session-script OUT.txt [--races N]
/// </summary>
internal static class SessionScript
{
    private const int Races = 10;
    private const int MaxFrames = 60 * 60 * 20;

    public static int Run(string[] args)
    {
        if (args.Length < 1) { Console.Error.WriteLine("session-script OUT.txt [--races N]"); return 2; }
        int races = Races;
        for (int i = 1; i < args.Length; i++)
            if (args[i] == "--races" && i + 1 < args.Length) races = int.Parse(args[++i], CultureInfo.InvariantCulture);

        string folder = Path.Combine(Path.GetTempPath(), "wingrush-session-" + Guid.NewGuid().ToString("N"));
        try
        {
            var (script, frames, log) = Play(folder, races);
            File.WriteAllText(args[0], script);
            Console.WriteLine($"{args[0]}: {frames} frames");
            foreach (var line in log) Console.WriteLine("  " + line);
            return 0;
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine($"session-script: {e.Message}");
            return 1;
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private static (string Script, long Frames, List<string> Log) Play(string folder, int races)
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, TestConsentService.DefaultFileName), "{\"choice\":\"consent\"}");
        using var host = new HeadlessHost(folder);
        GameBuild.Create(new GameOptions { DataFolder = folder, Seed = 1, AdFill = 0 }, _ => host.World);

        var s = new StringBuilder();
        s.AppendLine("# A session from boot through ten races (bench/session-hitches.sh); made by");
        s.AppendLine("# 'dotnet run -c Release --project bench/Wingrush.Bench -- session-script FILE'");
        var log = new List<string>();
        var pending = new List<(long Frame, string Line)>();
        long frame = 0;
        var buttons = new List<Button>();

        void Step()
        {
            foreach (var (f, line) in pending)
                if (f == frame)
                {
                    s.AppendLine(line);
                    var parts = line.Split(' ');
                    float x = float.Parse(parts[2], CultureInfo.InvariantCulture), y = float.Parse(parts[3], CultureInfo.InvariantCulture);
                    if (parts[1] == "press") host.Input.PointerPress(x, y);
                    else host.Input.PointerRelease(x, y);
                }
            pending.RemoveAll(p => p.Frame <= frame);
            host.Step();
            frame++;
            if (frame > MaxFrames) throw new InvalidOperationException($"the session took more than {MaxFrames} frames");
            if (host.World.ExceptionCount > 0) throw new InvalidOperationException($"frame {frame}: the game threw");
        }

        void Tap(float x, float y, string what)
        {
            string at = $"{x.ToString("0", CultureInfo.InvariantCulture)} {y.ToString("0", CultureInfo.InvariantCulture)}";
            pending.Add((frame, $"{frame} press {at}"));
            pending.Add((frame + 2, $"{frame + 2} release {at}"));
            log.Add($"{frame}: {what} ({host.World.Scenes.ActiveScene.name})");
            Step(); Step(); Step();
        }

        Button Visible(string name)
        {
            buttons.Clear();
            host.World.Scenes.FindAll(buttons);
            foreach (var b in buttons)
                if (b.gameObject.name == name && b.IsInteractable() && b.gameObject.activeInHierarchy) return b;
            return null;
        }

        // Waits for the control, lets it settle (tweens in), then taps its centre; the name of the first control of several that showed.
        string TapWhenShown(int settle, params string[] names)
        {
            for (; ; Step())
            {
                foreach (var name in names)
                {
                    if (Visible(name) == null) continue;
                    for (int i = 0; i < settle; i++) Step();
                    var b = Visible(name) ?? throw new InvalidOperationException($"frame {frame}: '{name}' went away");
                    var c = UIRect.Of(b.gameObject).worldRect.center;
                    Tap(c.X, c.Y, name);
                    return name;
                }
            }
        }

        void WaitScene(Func<string, bool> which)
        {
            while (!which(host.World.Scenes.ActiveScene.name)) Step();
        }

        void MenuToRace()
        {
            WaitScene(n => n == "Menu");
            TapWhenShown(90, "GarageButton");
            for (int i = 0; i < 120; i++) Step(); // the turntable
            TapWhenShown(0, "BackButton");
            TapWhenShown(30, "PlayButton");
        }

        MenuToRace();
        for (int race = 1; race <= races; race++)
        {
            WaitScene(n => n.StartsWith("Level", StringComparison.Ordinal));
            for (int i = 0; i < 60; i++) Step();
            Tap(540, 900, $"race {race} started");
            // A wrecked car's Retry builds the level again: that is a race too.
            if (TapWhenShown(30, "TapToContinueLeaderBoard", "Retry") == "Retry" || race == races) continue;
            if (race == races / 2)
            {
                TapWhenShown(60, "Menu");
                MenuToRace();
            }
            else TapWhenShown(60, "NextLevel");
        }
        // The last results come up and stay a while.
        while (Visible("NextLevel") == null) Step();
        for (int i = 0; i < 120; i++) Step();
        s.AppendLine($"# {frame} frames");
        return (s.ToString(), frame, log);
    }
}
