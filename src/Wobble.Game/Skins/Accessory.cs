using Wobble.Engine.Core;

namespace Wobble.Game.Skins;

/// <summary>On the root of every accessory template: which slot it fills and the bone it sits on.</summary>
public sealed class Accessory : Behaviour
{
    /// <summary>Written in content as "slot": a component's "type" key names its class.</summary>
    [SerializeField] private AccessoryType slot;

    /// <summary>Which of the four slots it fills; the hamster wears one accessory per slot.</summary>
    public AccessoryType type { get => slot; set => slot = value; }

    /// <summary>Path of the bone below the hamster's root ("A/B"); "Face" means the head's face bone.</summary>
    public string attachBoneName = "";
}
