/*
 * Tells ragdoll colliders apart by part; an unset BodyPartInfo reads head.
 */
namespace Wobble.Game.Hamster;

public enum BodyPart
{
    head = 0,
    spine = 1,
    leg = 2,
    arm = 3,
}
