using System.Globalization;

namespace Wingrush.Engine;

/// <summary>
/// Recorded pointer and key events replayed at fixed frame numbers. One event per line:
/// <c>FRAME press|move|release X Y</c> (spaces or commas) or <c>FRAME key down|up NAME</c>
/// (NAME a key as the window names it: Escape, P, Enter, Space, Tab, Left, Right, Up, Down, A, D, F11, L, D1...;
/// it holds what it is bound to),
/// frame counted from 0 at the run's first game step, X and Y in canvas pixels. A # starts a
/// comment, at the start of a line or after an event; blank lines are skipped.
/// </summary>
public sealed class InputScript
{
    public enum Kind { Press, Move, Release, KeyDown, KeyUp }
    public readonly record struct Event(long Frame, Kind Kind, float X, float Y, Key Key = Key.None);

    private readonly List<Event> _events;
    private int _next;

    public IReadOnlyList<Event> Events => _events;

    private InputScript(List<Event> events) { _events = events; }

    /// <summary>Parses a script; bad lines are reported in <paramref name="errors"/> and skipped.</summary>
    public static InputScript Parse(string text, List<string> errors)
    {
        var list = new List<Event>();
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i];
            int comment = line.IndexOf('#');
            if (comment >= 0) line = line[..comment];
            line = line.Trim();
            if (line.Length == 0) continue;
            var parts = line.Split(new[] { ' ', '\t', ',' }, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length >= 2 && parts[1].Equals("key", StringComparison.OrdinalIgnoreCase))
            {
                if (parts.Length != 4
                    || !long.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out long keyFrame) || keyFrame < 0
                    || !TryKeyKind(parts[2], out var keyKind)
                    || !TryKey(parts[3], out var key))
                {
                    errors.Add($"input line {i + 1}: expected 'FRAME key down|up NAME' with NAME one of {string.Join(", ", KeyNames)}, got '{line}'");
                    continue;
                }
                list.Add(new Event(keyFrame, keyKind, 0, 0, key));
                continue;
            }
            if (parts.Length != 4
                || !long.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out long frame) || frame < 0
                || !TryKind(parts[1], out var kind)
                || !float.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out float x) || !float.IsFinite(x)
                || !float.TryParse(parts[3], NumberStyles.Float, CultureInfo.InvariantCulture, out float y) || !float.IsFinite(y))
            {
                errors.Add($"input line {i + 1}: expected 'FRAME press|move|release X Y' or 'FRAME key down|up NAME', got '{line}'");
                continue;
            }
            list.Add(new Event(frame, kind, x, y));
        }
        // Stable: events of one frame keep their file order.
        var ordered = list.Select((e, idx) => (e, idx)).OrderBy(p => p.e.Frame).ThenBy(p => p.idx).Select(p => p.e).ToList();
        return new InputScript(ordered);
    }

    /// <summary>A script of a very long run is a few megabytes; anything larger is not one.</summary>
    public const long MaxFileBytes = 64 << 20;

    /// <summary>Reads a script from a regular file of at most <see cref="MaxFileBytes"/> (never a FIFO or device).</summary>
    public static InputScript Load(string path, List<string> errors) =>
        Parse(System.Text.Encoding.UTF8.GetString(SafeFile.ReadAllBytes(path, MaxFileBytes)), errors);

    private static bool TryKind(string s, out Kind k)
    {
        switch (s.ToLowerInvariant())
        {
            case "press": k = Kind.Press; return true;
            case "move": k = Kind.Move; return true;
            case "release": k = Kind.Release; return true;
            default: k = Kind.Move; return false;
        }
    }

    private static IEnumerable<string> KeyNames => Enum.GetNames<Key>().Where(n => n != nameof(Key.None));

    private static bool TryKeyKind(string s, out Kind k)
    {
        switch (s.ToLowerInvariant())
        {
            case "down": k = Kind.KeyDown; return true;
            case "up": k = Kind.KeyUp; return true;
            default: k = Kind.KeyDown; return false;
        }
    }

    // Names only: a number would parse as any enum value.
    private static bool TryKey(string s, out Key key) =>
        Enum.TryParse(s, ignoreCase: true, out key) && key != Key.None && !char.IsDigit(s[0]) && s[0] != '-' && s[0] != '+';

    /// <summary>Feeds the events of <paramref name="frame"/> (0-based) before that frame is stepped.</summary>
    public void Apply(long frame, InputState input)
    {
        while (_next < _events.Count && _events[_next].Frame <= frame)
        {
            var e = _events[_next++];
            switch (e.Kind)
            {
                case Kind.Press: input.PointerPress(e.X, e.Y); break;
                case Kind.Move: input.PointerMove(e.X, e.Y); break;
                case Kind.Release: input.PointerRelease(e.X, e.Y); break;
                case Kind.KeyDown: input.KeyDown(e.Key); break;
                default: input.KeyUp(e.Key); break;
            }
        }
    }

    public bool Finished => _next >= _events.Count;
}
