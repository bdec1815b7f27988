namespace Kivora.Engine.Core;

/// <summary>Integer draws with the lower bound inclusive and the upper exclusive; unseeded in play, seedable for tests and the bot.</summary>
public static class Random
{
    private static readonly ContextLocal<System.Random> Source = new(() => new System.Random());

    private static System.Random Rng => Source.Value;

    public static void InitState(int seed) => Source.Value = new System.Random(seed);

    public static void Unseed() => Source.Value = new System.Random();

    public static int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : Rng.Next(minInclusive, maxExclusive);

    public static float Range(float min, float max) => min + (float)Rng.NextDouble() * (max - min);

    public static float value => (float)Rng.NextDouble();
}
