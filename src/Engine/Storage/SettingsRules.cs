namespace Wingrush.Engine;

/// <summary>
/// What each settings key may hold, told by the game: the store checks every entry it loads
/// against it and mends one that breaks it (the entry is dropped, so it reads its absent value;
/// a whole number kept as a text becomes that number). Keys the table doesn't name are kept as they are.
/// </summary>
public sealed class SettingsRules
{
    private readonly Dictionary<string, Rule> _rules = new(StringComparer.Ordinal);

    /// <summary>An int key the game writes only within <paramref name="min"/>..<paramref name="max"/>; absent, it reads <paramref name="absent"/>.</summary>
    public SettingsRules Int(string key, int min, int max, int absent = 0)
    {
        if (min > max) throw new ArgumentException($"'{key}': {min} is above {max}");
        _rules[key] = new Rule(false, min, max, absent.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return this;
    }

    /// <summary>A text key; absent, it reads the empty text.</summary>
    public SettingsRules Text(string key)
    {
        _rules[key] = new Rule(true, 0, 0, "\"\"");
        return this;
    }

    /// <summary>A text key whose value <paramref name="problem"/> checks: it names what is wrong, or returns null for a value the game writes.</summary>
    public SettingsRules Text(string key, Func<string, string> problem)
    {
        _rules[key] = new Rule(true, 0, 0, "\"\"", problem);
        return this;
    }

    public bool Names(string key) => _rules.ContainsKey(key);

    private readonly List<string[]> _together = new();

    /// <summary>
    /// Keys whose values only mean something side by side (a balance and what it has paid for):
    /// an entry salvaged from a damaged file is laid over the backup only with all of them.
    /// </summary>
    public SettingsRules Together(params string[] keys)
    {
        if (keys.Length > 1) _together.Add(keys);
        return this;
    }

    /// <summary>The groups of <see cref="Together"/>.</summary>
    public IReadOnlyList<string[]> Groups => _together;

    /// <summary>
    /// <paramref name="value"/> (an int or a text) as the key may hold it, or null when it can't be
    /// kept; <paramref name="problem"/> says what was wrong and done (null when the value is fine as it is).
    /// </summary>
    public object Check(string key, object value, out string problem)
    {
        problem = null;
        if (!_rules.TryGetValue(key, out var rule)) return value;
        string dropped = $"the entry is dropped and reads as {rule.Absent}";
        if (rule.IsText)
        {
            if (value is string text)
            {
                string wrong = rule.TextProblem?.Invoke(text);
                if (wrong == null) return value;
                problem = $"{wrong}; {dropped}";
                return null;
            }
            problem = $"is a number where a text belongs; {dropped}";
            return null;
        }
        if (value is string s)
        {
            if (!int.TryParse(s, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int parsed))
            {
                problem = $"is a text where a number belongs; {dropped}";
                return null;
            }
            if (parsed < rule.Min || parsed > rule.Max)
            {
                problem = $"is not a value the game writes ({Range(rule)}); {dropped}";
                return null;
            }
            problem = $"is a text where a number belongs; it is read as {parsed}";
            return parsed;
        }
        int i = (int)value;
        if (i >= rule.Min && i <= rule.Max) return value;
        problem = $"is not a value the game writes ({Range(rule)}); {dropped}";
        return null;
    }

    private static string Range(Rule r) => r.Min == r.Max ? $"only {r.Min}" : r.Max == r.Min + 1 ? $"{r.Min} or {r.Max}" : $"{r.Min} to {r.Max}";

    private readonly record struct Rule(bool IsText, int Min, int Max, string Absent, Func<string, string> TextProblem = null);
}
