namespace Lanesplit.Game.Race;

/// <summary>
/// Draws for what the ride only shows or plays — punch or kick, which scream, where the crack lands — kept
/// apart from the game's own draws, so the rider's antics never shift the draws that lay out the road and its
/// traffic: a replayed seed rides the same world whatever happens on the bike.
/// </summary>
public static class ShowRandom
{
    static Random _random = new(7919);

    /// <summary>An integer from <paramref name="min"/> to <paramref name="max"/> − 1.</summary>
    public static int Range(int min, int max) => max <= min ? min : _random.Next(min, max);

    public static float Range(float min, float max) => min + (float)_random.NextDouble() * (max - min);

    public static void Reset() => _random = new Random(7919);
}
