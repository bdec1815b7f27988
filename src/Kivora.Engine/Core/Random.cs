namespace Kivora.Engine.Core;

/// <summary>Integer draws with the lower bound inclusive and the upper exclusive; unseeded in play, seedable for tests and the bot.</summary>
public static class Random
{
    private static System.Random _rng = new();

    public static void InitState(int seed) => _rng = new System.Random(seed);

    public static void Unseed() => _rng = new System.Random();

    public static int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : _rng.Next(minInclusive, maxExclusive);

    public static float Range(float min, float max) => min + (float)_rng.NextDouble() * (max - min);

    public static float value => (float)_rng.NextDouble();
}
