namespace TimberIsles.Game.Core;

/// <summary>
/// The game's one source of chance (leaf throws, coin angles, ...). Main thread only; tests
/// reseed it to replay a run.
/// </summary>
public static class GameRandom
{
    static Random _random = new();

    public static void Reseed(int seed) => _random = new Random(seed);

    /// <summary>A chance of its own for the next game (before a game is built); a replay reseeds after.</summary>
    public static void ResetStatics() => _random = new Random();

    /// <summary>A source of its own for an object that keeps one, drawn from the game's, so a reseed reaches it too.</summary>
    public static Random NewSource() => new(_random.Next());

    /// <summary>A whole number from <paramref name="min"/> up to, not including, <paramref name="maxExclusive"/>.</summary>
    public static int Range(int min, int maxExclusive) => _random.Next(min, maxExclusive);

    /// <summary>A number from <paramref name="min"/> to <paramref name="max"/>, both ends included.</summary>
    public static float Range(float min, float max)
    {
        // Next(0, int.MaxValue) tops out at int.MaxValue − 1, so the fraction reaches exactly 1.
        var fraction = _random.Next(0, int.MaxValue) / (double)(int.MaxValue - 1);
        return (float)(min + (max - min) * fraction);
    }
}
