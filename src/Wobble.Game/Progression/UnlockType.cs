/*
 * Labels each unlock step, so progress can be looked up per kind.
 */
namespace Wobble.Game.Progression;

public enum UnlockType
{
    /// <summary>
    /// Zero, so an UnlockData.type never set reads as this.
    /// </summary>
    none = 0,
    obstacle = 1,
    accessory = 2,
    hamster = 3,
}
