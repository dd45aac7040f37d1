namespace Wingrush.Engine;

/// <summary>
/// The one shared uniform generator. Float ranges include both ends; int ranges include the
/// lower end and exclude the upper. Seeded by the host so runs can repeat exactly.
/// </summary>
public static class Rng
{
    private static System.Random _r = new(12345);

    public static void Seed(int seed) => _r = new System.Random(seed);

    public static float Range(float min, float max)
    {
        if (max < min) (min, max) = (max, min);
        // 2^24 + 1 outcomes so both ends can come up.
        return min + (max - min) * (_r.Next(0, (1 << 24) + 1) / (float)(1 << 24));
    }

    public static int Range(int min, int max) => max <= min ? min : _r.Next(min, max);

    public static float Value => Range(0f, 1f);
}
