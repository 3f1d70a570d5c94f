using Wobble.Engine.Core;

namespace Wobble.Game.Flow;

public static class Extensions
{
    /// <summary>The colour with its alpha replaced.</summary>
    public static Color WithAlpha(this Color color, float alpha) => color with { A = alpha };

    /// <summary>Shuffles in place: for i = 0 … count − 2, swap entry i with a uniform pick from [i, count).</summary>
    public static void Shuffle<T>(this IList<T> list)
    {
        for (int i = 0; i < list.Count - 1; i++)
        {
            int j = Rng.Range(i, list.Count);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }
}
