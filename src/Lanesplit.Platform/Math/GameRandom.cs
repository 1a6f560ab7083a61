namespace Lanesplit.Platform;

/// <summary>
/// The game's one source of random draws. Headless hosts seed it so a run repeats exactly.
/// </summary>
public static class GameRandom
{
    static Random _rng = new(1);

    public static void Seed(int seed) => _rng = new Random(seed);

    /// <summary>An integer from a to b − 1 (a when b ≤ a).</summary>
    public static int Range(int a, int b) => b <= a ? a : _rng.Next(a, b);

    /// <summary>A float from a to b inclusive.</summary>
    public static float Range(float a, float b) => a + (float)_rng.NextDouble() * (b - a);

    /// <summary>A float in [0, 1].</summary>
    public static float Value => (float)_rng.NextDouble();
}
