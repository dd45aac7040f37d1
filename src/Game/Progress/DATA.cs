namespace Wingrush.Game.Progress;

/// <summary>
/// The progress record. Field order is the member order of the progress file; do not reorder.
/// Car indices run 0..11, wheel indices 0..9.
/// </summary>
[Serializable]
public sealed class DATA
{
    public int SelectedCarIndex;
    public int SelectedWheelsIndex;
    public int[] Cars = { 1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 };
    public int[] TopSpeeds = { 44, 40, 44, 40, 44, 40, 44, 40, 40, 44, 40, 44 };
    public int[] Accelerations = { 8, 7, 7, 8, 7, 8, 8, 7, 8, 8, 7, 8 };
    public float[] Handling = { 0.02f, 0.03f, 0.02f, 0.03f, 0.02f, 0.03f, 0.03f, 0.02f, 0.03f, 0.02f, 0.03f, 0.02f };
    public int[] Nitro = { 7, 8, 7, 8, 7, 8, 7, 8, 7, 8, 7, 8 };
    public int[] TopSpeedUpgraded = new int[12];
    public int[] AccelerationUpgraded = new int[12];
    public int[] HandlingUpgraded = new int[12];
    public int[] NitroUpgraded = new int[12];
    public int[] Wheels = { 1, 0, 0, 0, 0, 0, 0, 0, 0, 0 };

    /// <summary>A copy with arrays of its own (methods are not stored: the file holds the fields above).</summary>
    public DATA Copy()
    {
        var c = new DATA();
        foreach (var f in typeof(DATA).GetFields())
        {
            object v = f.GetValue(this);
            f.SetValue(c, v is Array a ? a.Clone() : v);
        }
        return c;
    }
}
