using Wingrush.Engine;

namespace Wingrush.Game.Core;

/// <summary>
/// The on-screen moments a frame's trace lists under "effects" when they start. Names are
/// matched exactly.
/// </summary>
public static class EffectNames
{
    /// <summary>A balance label starts rolling from the value it showed to the wallet's new one.</summary>
    public const string CoinCountUp = "coinCountUp";
    /// <summary>Coins fly from where they were earned to the balance counter.</summary>
    public const string CoinFly = "coinFly";
    /// <summary>The garage's burst over a car just bought or upgraded.</summary>
    public const string PurchaseBurst = "purchaseBurst";
    /// <summary>Confetti showers the screen of a player who crossed the line first.</summary>
    public const string Confetti = "confetti";
    /// <summary>A wrecked car's wings break off and tumble away.</summary>
    public const string WingsTorn = "wingsTorn";

    /// <summary>Notes that <paramref name="name"/> started this frame.</summary>
    public static void Started(string name) => FrameEvents.Current?.AddEffect(name);
}
