using System.Globalization;

namespace Wobble.Engine.Storage;

/// <summary>
/// Dates stored as text: the decimal form of <see cref="DateTime.ToBinary"/> (100-nanosecond ticks since
/// 1 January of year 1; a local time is kept as its UTC ticks with the top bit set, so its text is negative).
/// </summary>
public static class DateText
{
    public static string Encode(DateTime time) => time.ToBinary().ToString(CultureInfo.InvariantCulture);

    /// <summary>The time <paramref name="text"/> stands for (a local time comes back in this machine's zone), or null when it is not a date text.</summary>
    public static DateTime? Decode(string? text)
    {
        if (string.IsNullOrEmpty(text)) return null;
        if (!long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var binary)) return null;
        try
        {
            return DateTime.FromBinary(binary);
        }
        catch (ArgumentException)
        {
            return null;
        }
    }
}
