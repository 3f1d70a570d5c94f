/*
 * Ranks vibration strengths; inside Vibro_Controller the nested enum of the same name hides this
 * one.
 */
namespace Wobble.Game.Haptics;

public enum VibroLevel
{
    Soft = 0,
    Medium = 1,
    High = 2,
}
