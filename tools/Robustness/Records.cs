using Wingrush.Game.Progress;

namespace Wingrush.Robustness;

/// <summary>Two progress records the game could write that differ in every value but car 0 and wheel set 0, so a mix of them shows.</summary>
public static class Records
{
    /// <summary>A fresh player's record.</summary>
    public static DATA Fresh() => new();

    /// <summary>Everything owned and upgraded to the last level, the last car and wheel set selected.</summary>
    public static DATA Maxed()
    {
        var d = new DATA();
        for (int car = 0; car < d.Cars.Length; car++)
        {
            d.Cars[car] = 1;
            d.TopSpeeds[car] += ProgressRepair.TopSpeedStep * ProgressRepair.MaxUpgradeLevel;
            d.Accelerations[car] += ProgressRepair.AccelerationStep * ProgressRepair.MaxUpgradeLevel;
            d.Nitro[car] += ProgressRepair.NitroStep * ProgressRepair.MaxUpgradeLevel;
            for (int k = 0; k < ProgressRepair.MaxUpgradeLevel; k++) d.Handling[car] += ProgressRepair.HandlingStep;
            d.TopSpeedUpgraded[car] = d.AccelerationUpgraded[car] = d.HandlingUpgraded[car] = d.NitroUpgraded[car] = ProgressRepair.MaxUpgradeLevel;
        }
        Array.Fill(d.Wheels, 1);
        d.SelectedCarIndex = d.Cars.Length - 1;
        d.SelectedWheelsIndex = d.Wheels.Length - 1;
        return d;
    }

    /// <summary>Copies every value of <paramref name="from"/> into <paramref name="to"/>, arrays included.</summary>
    public static void CopyInto(DATA from, DATA to)
    {
        foreach (var f in typeof(DATA).GetFields())
        {
            object v = f.GetValue(from);
            f.SetValue(to, v is Array a ? a.Clone() : v);
        }
    }

    /// <summary>Every field equal, floats by their bits.</summary>
    public static bool Same(DATA a, DATA b)
    {
        foreach (var f in typeof(DATA).GetFields())
        {
            object x = f.GetValue(a), y = f.GetValue(b);
            bool same = x switch
            {
                int[] xi => y is int[] yi && xi.AsSpan().SequenceEqual(yi),
                float[] xf => y is float[] yf && xf.Select(BitConverter.SingleToInt32Bits).SequenceEqual(yf.Select(BitConverter.SingleToInt32Bits)),
                _ => Equals(x, y),
            };
            if (!same) return false;
        }
        return true;
    }
}
