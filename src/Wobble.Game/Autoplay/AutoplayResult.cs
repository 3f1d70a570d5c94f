using System.Globalization;

namespace Wobble.Game.Autoplay;

/// <summary>
/// How one level went for the bot: game seconds from the first touch to the finish (or the
/// limit), and where along the course (world x, units) the hamster was at the end, so a level
/// the bot cannot finish shows where it got stuck. <see cref="Paid"/> is what its ending paid into the wallet.
/// </summary>
public sealed record AutoplayResult(string Level, bool Finished, float Seconds, int Losses, int Coins, float ReachedX = float.NaN)
{
    /// <summary>Coins the level's ending paid into the wallet ("Coins").</summary>
    public int Paid { get; init; }

    public override string ToString() => string.Format(CultureInfo.InvariantCulture,
        "{0}  {1}  {2:0.0} s  losses {3}  coins {4}  paid {6}{5}", Level, Finished ? "finished" : "not finished", Seconds, Losses, Coins,
        Finished || float.IsNaN(ReachedX) ? "" : string.Format(CultureInfo.InvariantCulture, "  stopped at x {0:0.0}", ReachedX), Paid);
}
