namespace Wingrush.Engine;

/// <summary>Layer masks as bit sets: layer n is bit 1 &lt;&lt; n.</summary>
public static class Layers
{
    public const int Default = 0;
    public const int AllMask = ~0;
    public static int Mask(int layer) => 1 << layer;
}
