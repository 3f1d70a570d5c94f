using Wobble.Game.Hamster;

namespace Wobble.Game.Autoplay;

/// <summary>
/// An element the bot must wait for: a ride to arrive before it steps on, or to arrive before
/// it steps off. While any element says so, the bot lets go and the hamster stands still. Unlike
/// an <see cref="IAutoplayGate"/>, which only holds the bot short of its start, it is asked every
/// frame wherever the hamster is, so it can hold it on board too.
/// </summary>
public interface IAutoplayWait
{
    /// <summary>True while <paramref name="hamster"/> should stand still for this element.</summary>
    bool ShouldWait(HamsterController hamster);
}
