namespace Wingrush.Game.Core;

/// <summary>
/// A content-file key whose spelling was corrected. Files written before the correction still
/// load: the old key is read in place of the new one, and a line says so, so the file can be
/// brought up to date. A file that gives the new key loads as if the old one never existed.
/// </summary>
public static class RenamedKey
{
    /// <summary>
    /// The value of a setting given as <paramref name="given"/> under the new key and
    /// <paramref name="old"/> under the old one (null: absent): the new key's, else the old key's,
    /// else <paramref name="absent"/>. The old key costs one warning through <paramref name="warn"/>
    /// (field, problem), naming <paramref name="oldField"/>.
    /// </summary>
    public static float Read(float? given, float? old, float absent, string oldField, string newKey, Action<string, string> warn)
    {
        if (old is not float o) return given ?? absent;
        if (given is float g)
        {
            warn(oldField, $"is the old spelling of '{newKey}', which the file also gives; ignored");
            return g;
        }
        warn(oldField, $"is the old spelling of '{newKey}'; read as {o.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
        return o;
    }
}
