namespace Wingrush.Engine;

/// <summary>How a distance outside [0, length] maps onto an open path.</summary>
public enum EndOfPathInstruction { Loop, Reverse, Stop }
