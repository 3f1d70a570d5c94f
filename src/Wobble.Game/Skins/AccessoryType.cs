/*
 * Lists the wearable slots with explicit numbers, so reordering members changes no value.
 */
namespace Wobble.Game.Skins;

public enum AccessoryType
{
    Hat = 0,
    Glasses = 1,
    Face = 2,
    Stuff = 3,
}
