using Wobble.Engine.Core;
using Wobble.Game.Skins;
using static Pellwick.SkinShelf.SkinShelf;

namespace Pellwick.SkinShelf;

/// <summary>Counts the shelves' skins by tier and owned state. Wakes after the manager on the same object.</summary>
public sealed class SkinShelfMetrics : Behaviour
{
    [NonSerialized] public SkinShelfManager? skinShelfManager;
    [NonSerialized] public Dictionary<SkinTier, List<SkinAsset>> skinDictionary = new();
    [NonSerialized] public List<SkinAsset> skinAssets = new();

    protected override void Awake() => UpdateSkinDictionary();

    /// <summary>Takes the skins of every shelf, column by column, by their column's tier.</summary>
    public void UpdateSkinDictionary()
    {
        skinShelfManager = GetComponent<SkinShelfManager>();
        skinDictionary = Enum.GetValues<SkinTier>().ToDictionary(t => t, _ => new List<SkinAsset>());
        skinAssets = new List<SkinAsset>();
        if (skinShelfManager is null) return;
        foreach (var shelf in skinShelfManager.SkinShelves)
            for (int j = 0; j < shelf.skinColumnTiers.Count; j++)
                foreach (var row in shelf.skinRows)
                {
                    if (j >= row.skinAssets.Count || row.skinAssets[j] is not { } skin) continue;
                    skinDictionary[shelf.skinColumnTiers[j]].Add(skin);
                    skinAssets.Add(skin);
                }
    }

    public int GetNumberOfSkins() => skinAssets.Count;

    /// <summary>Skins not owned (<paramref name="locked"/> true) or owned (false).</summary>
    public int GetNumberOfSkins(bool locked) => skinAssets.Count(s => s.IsUnlocked != locked);

    public int GetNumberOfSkins(SkinTier skinTier) => skinDictionary.GetValueOrDefault(skinTier)?.Count ?? 0;

    public int GetNumberOfSkins(SkinTier skinTier, bool locked) =>
        skinDictionary.GetValueOrDefault(skinTier)?.Count(s => s.IsUnlocked != locked) ?? 0;
}
