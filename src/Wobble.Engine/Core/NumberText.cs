using System.Globalization;

namespace Wobble.Engine.Core;

/// <summary>
/// Whole numbers as invariant text, the small ones made once: a counter shown during play (the
/// level's coins) changes its text without making a string each time.
/// </summary>
public static class NumberText
{
    /// <summary>Numbers from 0 below this are made once, at the first use.</summary>
    public const int Cached = 1000;

    private static readonly string[] Small = MakeSmall();

    private static string[] MakeSmall()
    {
        var all = new string[Cached];
        for (int i = 0; i < all.Length; i++) all[i] = i.ToString(CultureInfo.InvariantCulture);
        return all;
    }

    /// <summary><paramref name="value"/> as "-12", "0", "345" (invariant digits).</summary>
    public static string Of(int value) => (uint)value < Cached ? Small[value] : value.ToString(CultureInfo.InvariantCulture);
}
