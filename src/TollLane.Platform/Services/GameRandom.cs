namespace TollLane.Platform.Services;

/// The game's one seeded random source, so a run can be replayed.
public sealed class GameRandom
{
    System.Random rng;

    public GameRandom(int seed) { rng = new System.Random(seed); }

    public void Reseed(int seed) { rng = new System.Random(seed); }

    /// An int in [minInclusive, maxExclusive).
    public int Range(int minInclusive, int maxExclusive) => maxExclusive <= minInclusive ? minInclusive : rng.Next(minInclusive, maxExclusive);

    /// A float in [min, max].
    public float Range(float min, float max) => min + (float)rng.NextDouble() * (max - min);

    /// A float in [0, 1).
    public float Value => (float)rng.NextDouble();
}
