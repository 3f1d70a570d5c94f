using System.Text;

namespace Wobble.Engine.Core;

/// <summary>
/// The game's random numbers. Each thread has its own generator so tests repeat; seed it with
/// <see cref="Seed"/> for a reproducible run. Code that needs a generator of its own (one per
/// effect or per generated texture) asks for one with <see cref="Seeded"/>, seeded from
/// <see cref="SeedOf"/> when the seed comes from a name.
/// </summary>
public static class Rng
{
    [ThreadStatic] private static Random? random;

    private static Random R => random ??= new Random();

    public static void Seed(int seed) => random = new Random(seed);

    /// <summary>A generator of its own that yields the same numbers for the same seed, in every run.</summary>
    public static Random Seeded(int seed) => new(seed);

    /// <summary>
    /// A seed from a text that is the same in every process: 32-bit FNV-1a over its UTF-8 bytes.
    /// (string.GetHashCode is randomised per process, so it cannot seed anything that must repeat.)
    /// </summary>
    public static int SeedOf(string text)
    {
        uint hash = 2166136261;
        // the bytes on the stack: a level's many effects seed from their names as it loads
        int most = Encoding.UTF8.GetMaxByteCount(text.Length);
        Span<byte> bytes = most <= 256 ? stackalloc byte[256] : new byte[most];
        int count = Encoding.UTF8.GetBytes(text, bytes);
        foreach (var b in bytes[..count])
        {
            hash ^= b;
            hash *= 16777619;
        }
        return unchecked((int)hash);
    }

    /// <summary>Uniform integer in [min, max); returns min when max ≤ min.</summary>
    public static int Range(int min, int max) => max <= min ? min : R.Next(min, max);

    /// <summary>Uniform float in [min, max].</summary>
    public static float Range(float min, float max) => min + (float)R.NextDouble() * (max - min);

    /// <summary>Uniform float in [0, 1].</summary>
    public static float Value => (float)R.NextDouble();
}
