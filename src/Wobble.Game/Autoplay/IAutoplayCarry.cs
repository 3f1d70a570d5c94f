using Wobble.Game.Hamster;

namespace Wobble.Game.Autoplay;

/// <summary>
/// An element that carries the hamster through the air while the player keeps steering (a blower
/// field lifting it over a gap). While it carries, the hamster's feet are off the ground but it has
/// not fallen: the bot keeps holding instead of tapping, as letting go would drop it.
/// </summary>
public interface IAutoplayCarry
{
    /// <summary>True while this element is carrying <paramref name="hamster"/>.</summary>
    bool Carries(HamsterController hamster);
}
