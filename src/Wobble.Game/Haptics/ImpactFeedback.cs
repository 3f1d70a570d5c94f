/*
 * Names the impact strengths that Vibro_Controller passes to HapticManager.Impact.
 */
namespace Pellwick.Haptic;

public enum ImpactFeedback
{
    Light = 0,
    Medium = 1,
    Heavy = 2,
}
