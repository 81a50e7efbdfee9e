// The shared random generator; tests seed it to make a run repeatable.
namespace Velmo.Platform;

public static class Random
{
    private static System.Random generator = new();

    public static void InitState(int seed) => generator = new System.Random(seed);

    /// <summary>Lets a test decide every draw.</summary>
    public static Func<int, int, int>? Override { get; set; }

    /// <summary>An integer from <paramref name="minInclusive"/> to <paramref name="maxExclusive"/> - 1.</summary>
    public static int Range(int minInclusive, int maxExclusive) =>
        Override?.Invoke(minInclusive, maxExclusive) ?? (maxExclusive <= minInclusive ? minInclusive : generator.Next(minInclusive, maxExclusive));

    public static float Range(float min, float max) => min + (float)generator.NextDouble() * (max - min);

    public static float value => (float)generator.NextDouble();
}
