using System.Globalization;

namespace Wobble.Game.Autoplay;

/// <summary>How one level went for the bot: game seconds from the first touch to the finish (or the limit).</summary>
public sealed record AutoplayResult(string Level, bool Finished, float Seconds, int Losses, int Coins)
{
    public override string ToString() => string.Format(CultureInfo.InvariantCulture,
        "{0}  {1}  {2:0.0} s  losses {3}  coins {4}", Level, Finished ? "finished" : "not finished", Seconds, Losses, Coins);
}
