using Wobble.Engine.Core;
using Wobble.Engine.Rendering;
using Wobble.Engine.Storage;
using Wobble.Game.Flow;
using Wobble.Game.Skins;

namespace Pellwick.SkinShelf;

/// <summary>
/// Owns the wardrobe's shelves: when the scene wakes it owns the pre-owned skins, builds and
/// shows every shelf under it, counts what is left to buy, and wears a default skin of each kind
/// nothing is worn of. Holds the templates every shelf builds its canvas from.
/// </summary>
public sealed class SkinShelfManager : Behaviour
{
    public GameObject? canvasPrefab;
    /// <summary>Canvas units per shelf-zone unit.</summary>
    public float canvasScale = 100f;
    public GameObject? skinShelfGridPrefab;
    public GameObject? columnPrefab;
    public List<string> shelfGroupNames = new();
    public List<Texture> tabIcons = new();
    /// <summary>Skins owned from the start.</summary>
    public List<SkinAsset> preUnlockedSkins = new();
    /// <summary>Skins worn when nothing of their kind is.</summary>
    public List<SkinAsset> defaultSkins = new();
    public List<GameObject> skinShelfUiCellPrefabs = new();

    public List<SkinShelf> SkinShelves { get; private set; } = new();
    public SkinShelf? ActiveSkinShelf { get; set; }
    public IReadOnlyList<string> ShelfGroupNames => shelfGroupNames;
    public IReadOnlyList<Texture> TabIcons => tabIcons;

    protected override void Awake()
    {
        foreach (var skin in preUnlockedSkins) skin.SetUnlocked(true);
        SkinShelves = GameObject.GetComponentsInChildren<SkinShelf>().ToList();
        foreach (var shelf in SkinShelves) shelf.Initialize(this);
        int open = 0;
        foreach (var shelf in SkinShelves)
        {
            shelf.UpdateView();
            open += shelf.GetNumberOfRandomlyUnlockableSkins();
        }
        Prefs.SetInt(StoreKeys.RandomlyUnlockableSkins, open);
        InitDefaultSkins();
    }

    /// <summary>For each kind with nothing worn, wears the first default skin of it that has a cell.</summary>
    public void InitDefaultSkins()
    {
        foreach (var shelf in SkinShelves)
            foreach (var skin in defaultSkins)
                if (shelf.GetCellBySkinAsset(skin) is { } cell && Prefs.GetString(skin.category, "").Length == 0)
                    cell.Select();
    }
}
