using Wobble.Engine.Core;

namespace Wobble.Game.Skins;

/// <summary>Every skin by kind, the progression orders and the wardrobe's coin price ladders.</summary>
public sealed class SkinDataBase : Asset
{
    public List<SkinAsset> skinProgressionBodies = new();
    public List<SkinAsset> skinProgressionAccessories = new();
    public List<SkinAsset> skinBodies = new();
    public List<SkinAsset> skinClothes = new();
    public List<SkinAsset> skinHats = new();
    public List<SkinAsset> skinGlasses = new();
    public List<SkinAsset> skinFaces = new();
    public List<SkinAsset> skinStuffs = new();
    public List<int> priceListClothes = new();
    public List<int> priceListAccessories = new();

    /// <summary>The list searched for an accessory slot.</summary>
    public List<SkinAsset> ListFor(AccessoryType type) => type switch
    {
        AccessoryType.Hat => skinHats,
        AccessoryType.Glasses => skinGlasses,
        AccessoryType.Face => skinFaces,
        _ => skinStuffs,
    };

    /// <summary>First entry with the id, or null.</summary>
    public static SkinAsset? Find(List<SkinAsset> list, string skinId)
    {
        foreach (var s in list)
            if (s.skinId == skinId) return s;
        return null;
    }
}
