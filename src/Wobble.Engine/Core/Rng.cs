namespace Wobble.Engine.Core;

/// <summary>
/// The game's random numbers. Each thread has its own generator so tests repeat; seed it with
/// <see cref="Seed"/> for a reproducible run.
/// </summary>
public static class Rng
{
    [ThreadStatic] private static Random? random;

    private static Random R => random ??= new Random();

    public static void Seed(int seed) => random = new Random(seed);

    /// <summary>Uniform integer in [min, max); returns min when max ≤ min.</summary>
    public static int Range(int min, int max) => max <= min ? min : R.Next(min, max);

    /// <summary>Uniform float in [min, max].</summary>
    public static float Range(float min, float max) => min + (float)R.NextDouble() * (max - min);

    /// <summary>Uniform float in [0, 1].</summary>
    public static float Value => (float)R.NextDouble();
}
