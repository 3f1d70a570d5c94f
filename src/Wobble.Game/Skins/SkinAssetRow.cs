namespace Wobble.Game.Skins;

/// <summary>One row of a wardrobe shelf: entry c is the skin in column c.</summary>
[Serializable]
public sealed class SkinAssetRow
{
    public List<SkinAsset> skinAssets = new();
}
