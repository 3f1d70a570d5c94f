using Wobble.Engine.Core;

namespace Wobble.Game.Skins;

/// <summary>On the root of every accessory template: which slot it fills and the bone it sits on.</summary>
public sealed class Accessory : Behaviour
{
    public AccessoryType type;

    /// <summary>Path of the bone below the hamster's root ("A/B"); "Face" means the head's face bone.</summary>
    public string attachBoneName = "";
}
