using Wobble.Engine.Core;

namespace Wobble.Game.Hamster;

/// <summary>Marks a ragdoll collider with the part it belongs to; level elements read it to tell what touched them.</summary>
public sealed class BodyPartInfo : Behaviour
{
    public BodyPart bodyPart;
}
