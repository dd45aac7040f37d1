/*
 * Turns the command line into a HostOptions object, or into one message saying what is wrong with
 * it. Parse walks the arguments once, and its switch picks the option by name. The local function
 * Value fetches an option's value, then a small Parse helper checks it and stores it through an
 * out parameter. Helpers share one convention: null means success and a string is the error to
 * show. The first error ends parsing, and the caller gets a HostOptionsResult holding either
 * options or a message.
 */
using System.Globalization;

namespace Wingrush.Desktop;

/// <summary>The window host's command line, parsed without touching the window or the game.</summary>
public sealed class HostOptions
{
    /// <summary>
    /// Half of the 1080x1920 canvas each way, which is why the --input help can say X = 2x. The
    /// usage text repeats 540x960 as plain text, so change both together.
    /// </summary>
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    /// <summary>
    /// Worked out for each new instance, before any argument is read; --data-dir then replaces it
    /// with a full path.
    /// </summary>
    public string DataDir = DefaultDataDir();
    public int Width = DefaultWidth;
    public int Height = DefaultHeight;
    public bool Fullscreen;
    /// <summary>Scene name or build index loaded after the boot scene; null for the usual one.</summary>
    public string Scene;
    /// <summary>Frames to run before quitting; 0 runs until the window is closed.</summary>
    public int Frames;
    public string Screenshot;
    /// <summary>Every frame takes this time in game and real time; 0 measures real frame times.</summary>
    public float FixedStep;
    /// <summary>
    /// Null means no seed was given. Zero can't serve as that mark, because --seed accepts the
    /// whole int range, 0 and negatives included.
    /// </summary>
    public int? Seed;
    /// <summary>Share of ad loads the stand-in ad network fills (0 to 1).</summary>
    public double AdFill = 1.0;
    public string InputFile;
    public string TraceFile;
    /// <summary>A replay file played as the first scene after the boot scene; null for none.</summary>
    public string ReplayFile;
    public bool Help;
    public bool Version;
    /// <summary>Draw every object at full detail to the camera's far plane (pictures to compare with the game's own).</summary>
    public bool FullDetail;

    /// <summary>A scripted run goes as fast as the machine draws instead of holding 60 fps.</summary>
    public bool Unthrottled => FixedStep > 0f && Frames > 0;

    /// <summary>
    /// Plain text that nothing ties to the switch in Parse: a new option, default or range has to
    /// be written in both places.
    /// </summary>
    public const string Usage =
        """
        Usage: Wingrush.Desktop [options]

          --data-dir DIR          where progress, settings and log.txt live
                                  (default: ~/.local/share/wingrush or the platform's equivalent)
          --size WxH              window size in pixels (default 540x960)
          --fullscreen            start full screen
          --scene NAME|INDEX      scene to load after the boot scene
          --frames N              run N frames, then quit as closing the window would
          --screenshot FILE.png   write a PNG of the last frame
          --fixed-step SECONDS    every frame is one game step of this time, in game and real
                                  time alike; with --frames the run is not held to 60 fps
                                  (without it the game steps 1/60 s at a time, whatever the
                                  frame rate)
          --seed N                seed of the game's random numbers
          --ad-fill RATE          share of ad loads the test ad network fills, 0 to 1
                                  (default 1; 0 runs with no ads)
          --input FILE            replay input: lines 'FRAME press|move|release X Y' and
                                  'FRAME key down|up NAME' (frame = game step from 0; X from
                                  the left and Y from the bottom, in pixels of the 1080x1920
                                  canvas: a 540x960 picture's pixel (x, y) is X = 2x,
                                  Y = 1920 - 2y; NAME Escape, P, Enter, Space, Tab, Left,
                                  Right, Up, Down, A, D, F11); '#' starts a comment
          --trace FILE            write one JSON line per frame of what the race did
          --replay FILE           play a replay file (e.g. replays/last.replay in the data
                                  folder) as the first scene
          --full-detail           draw every object at full detail, up to the camera's far
                                  plane (the game draws far objects coarser and stops at the
                                  fog's end); for comparing pictures
          --version               show the version and the commit it was built from
          --help                  show this text

        """;

    public static string DefaultDataDir()
    {
        // GetFolderPath returns an empty string when the platform has no such folder. The data
        // then goes under userdata beside the program, giving userdata/wingrush there.
        string root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        if (string.IsNullOrEmpty(root)) root = Path.Combine(AppContext.BaseDirectory, "userdata");
        return Path.Combine(root, "wingrush");
    }

    /// <summary>Parses the arguments; on a bad one the result carries a message and no options.</summary>
    public static HostOptionsResult Parse(IReadOnlyList<string> args)
    {
        var o = new HostOptions();
        // An option given twice keeps its last value, since each case simply overwrites the field.
        // The index is also moved by Value, so the loop doesn't see a consumed value as an
        // argument of its own.
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg, inlineValue = null;
            int eq = arg.IndexOf('=');
            // Splits at the first '=' only: '--trace=a=b' gives the name '--trace' and the value
            // 'a=b'. Requiring eq > 2 means at least one character after the dashes, so '--=x'
            // stays whole and ends as an unknown option.
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2) { name = arg[..eq]; inlineValue = arg[(eq + 1)..]; }

            string error = null;
            switch (name)
            {
                // Help and version only set a flag and parsing goes on, so a bad argument after
                // --help still produces an error.
                case "--help": case "-h": o.Help = true; break;
                case "--version": o.Version = true; break;
                case "--fullscreen": o.Fullscreen = true; break;
                case "--full-detail": o.FullDetail = true; break;
                // The ?? chain runs the check only when Value returned null, meaning a value was
                // found; otherwise the check would be handed a null string. The cases below rely
                // on the same order.
                case "--data-dir": error = Value(out var dir) ?? (dir.Trim().Length == 0 ? "--data-dir needs a folder" : null); if (error == null) o.DataDir = Path.GetFullPath(dir); break;
                case "--size": error = Value(out var size) ?? ParseSize(size, out o.Width, out o.Height); break;
                case "--scene": error = Value(out var scene) ?? (scene.Trim().Length == 0 ? "--scene needs a scene name or build index" : null); o.Scene = scene?.Trim(); break;
                // The minimum of 1 refuses an explicit 0; running until the window closes is asked
                // for by leaving the option out.
                case "--frames": error = Value(out var frames) ?? ParseInt("--frames", frames, 1, int.MaxValue, out o.Frames); break;
                case "--screenshot": error = Value(out var shot) ?? ParseScreenshot(shot, out o.Screenshot); break;
                case "--fixed-step": error = Value(out var step) ?? ParseStep(step, out o.FixedStep); break;
                case "--input":
                    // The input script has to exist already, so the disk is probed here. The trace
                    // and replay paths are only checked for being blank.
                    error = Value(out var input) ?? InputProblem(input);
                    if (error == null) o.InputFile = Path.GetFullPath(input);
                    break;
                case "--trace":
                    error = Value(out var trace) ?? (trace.Trim().Length == 0 ? "--trace needs a file" : null);
                    if (error == null) o.TraceFile = Path.GetFullPath(trace);
                    break;
                case "--replay":
                    error = Value(out var replay) ?? (replay.Trim().Length == 0 ? "--replay needs a file" : null);
                    if (error == null) o.ReplayFile = Path.GetFullPath(replay);
                    break;
                case "--ad-fill": error = Value(out var fill) ?? ParseFill(fill, out o.AdFill); break;
                case "--seed":
                    // ParseInt needs a plain int to write to, while Seed is nullable. The starting
                    // value satisfies the compiler for the path where Value fails and ParseInt is
                    // skipped.
                    int s = 0;
                    error = Value(out var seed) ?? ParseInt("--seed", seed, int.MinValue, int.MaxValue, out s);
                    if (error == null) o.Seed = s;
                    break;
                default:
                    error = arg.StartsWith('-') ? $"Unknown option '{arg}'" : $"Unexpected argument '{arg}'";
                    break;
            }
            // The half-filled options are dropped here, which is why helpers may write a value
            // before refusing it: '--size 10x10' stores both tens in o and then fails.
            if (error != null) return new HostOptionsResult(null, error);

            string Value(out string value)
            {
                if (inlineValue != null) { value = inlineValue; return null; }
                // A following argument that starts with two dashes counts as the next option, so
                // '--trace --fullscreen' reports a missing value. A single dash passes, which lets
                // '--seed -5' work. A value that does start with two dashes must be written with
                // '='.
                if (i + 1 >= args.Count || (args[i + 1].StartsWith("--", StringComparison.Ordinal) && args[i + 1].Length > 2))
                {
                    value = null;
                    return $"{name} needs a value";
                }
                // Moves the outer loop past the value: for '--frames 60 --fullscreen', i goes from
                // 0 to 1 here and the loop continues at 2.
                value = args[++i];
                return null;
            }
        }
        return new HostOptionsResult(o, null);
    }

    // Only a missing file is "not found": a folder, a FIFO or a device is named for what it is
    // (and refused when it is read, without blocking on it).
    private static string InputProblem(string input) =>
        Wingrush.Engine.SafeFile.Probe(input, out string problem) switch
        {
            Wingrush.Engine.FileKind.Missing => $"--input file '{input}' not found",
            Wingrush.Engine.FileKind.NotRegular when Directory.Exists(input) => $"--input {problem}",
            _ => null,
        };

    /// <summary>
    /// NumberStyles.None allows digits only, so signs and spaces are refused. '800X600' gives 800
    /// and 600; '800x600x2' splits into three parts and fails.
    /// </summary>
    private static string ParseSize(string text, out int w, out int h)
    {
        w = h = 0;
        var parts = text.Split('x', 'X');
        if (parts.Length != 2
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out w)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out h))
            return $"--size expects WIDTHxHEIGHT, for example 540x960 (got '{text}')";
        if (w < 64 || h < 64 || w > 16384 || h > 16384)
            return $"--size {text}: width and height must be between 64 and 16384 pixels";
        return null;
    }

    /// <summary>
    /// Accepts a leading sign but no spaces or separators. Text beyond the int range fails in
    /// TryParse, so it gets the whole-number message.
    /// </summary>
    private static string ParseInt(string option, string text, int min, int max, out int value)
    {
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value))
            return $"{option} expects a whole number (got '{text}')";
        if (value < min || value > max)
            return $"{option} must be at least {min} (got {value})";
        return null;
    }

    private static string ParseStep(string text, out float step)
    {
        // The finite check must come before the range check: NaN compares false with everything,
        // so it would pass both limits below.
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out step) || !float.IsFinite(step))
            return $"--fixed-step expects seconds, for example 0.0166667 (got '{text}')";
        // Zero is refused because a FixedStep of 0 is how the options say that real frame times
        // are measured.
        if (step <= 0f || step > 1f)
            return $"--fixed-step must be more than 0 and at most 1 second (got {text})";
        return null;
    }

    private static string ParseFill(string text, out double fill)
    {
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out fill) || !double.IsFinite(fill))
            return $"--ad-fill expects a share from 0 to 1, for example 0.5 (got '{text}')";
        // Both ends are allowed: 0 fills no ad loads and 1 fills them all.
        if (fill < 0 || fill > 1)
            return $"--ad-fill must be from 0 to 1 (got {text})";
        return null;
    }

    private static string ParseScreenshot(string text, out string path)
    {
        // Stays null until each check has passed. The extension test ignores case, so 'shot.PNG'
        // is accepted, and a relative name is resolved against the current folder.
        path = null;
        if (text.Trim().Length == 0) return "--screenshot needs a file name";
        if (!text.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) return $"--screenshot writes PNG files: the name must end in .png (got '{text}')";
        path = Path.GetFullPath(text);
        return null;
    }
}

/// <summary>Parsed options, or the message that explains why the command line is wrong.</summary>
public sealed record HostOptionsResult(HostOptions Options, string Error)
{
    /// <summary>
    /// Options is null whenever this is false, so test it before reading them.
    /// </summary>
    public bool Ok => Error == null;
}
