using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Rendering;
using Wobble.Engine.Storage;
using Wobble.Engine.UI;
using Wobble.Game.Flow;
using Wobble.Game.Skins;
using UiRect = Wobble.Engine.UI.Rect;

namespace Pellwick.SkinShelf;

/// <summary>
/// One page of the wardrobe: a grid of <see cref="columns"/> × <see cref="rows"/> skins. Each place
/// has a 3D slot holding the skin's display model and, on a world-space canvas over the same
/// area, a cell with its icon, lock and button. Built once per visit by the manager.
/// </summary>
public sealed class SkinShelf : Behaviour
{
    /// <summary>How the skins of a column are unlocked; the value indexes <see cref="uiCellPrefabs"/>.</summary>
    public enum SkinTier
    {
        /// <summary>Bought with coins through the random unlock.</summary>
        Default = 0,
        /// <summary>Unlocked by watching a rewarded video in its cell.</summary>
        Rewarded = 1,
        /// <summary>Granted outside the wardrobe by progression (the reward reveal, the rescue scene).</summary>
        Progression = 2,
    }

    public const string SlotsName = "SkinSlots";
    public const string ColumnNameFormat = "Column{0}";
    public const string SlotNameFormat = "Slot-{0}-{1}";

    /// <summary>The display name; also part of the stored selection keys.</summary>
    public string name = "";
    public bool inactive;
    /// <summary>Tapping the selected skin again takes it off.</summary>
    public bool deselectable;
    /// <summary>One selection frame per row (true) or one for the whole shelf.</summary>
    public bool multipleSelections;
    /// <summary>Added to a grid row to give the row number stored keys use.</summary>
    public int firstToolIndex;
    /// <summary>Local z of the canvas in front of the slots (units).</summary>
    public float canvasOffset;
    public int columns;
    public int rows;
    public GameObject? selectionFramePrefab;
    /// <summary>The cell template of each tier, by <see cref="SkinTier"/> value.</summary>
    public List<GameObject> uiCellPrefabs = new();
    /// <summary>The grid's area in the shelf's local x-y plane (units).</summary>
    public UiRect shelfZone;
    public int group;
    public List<SkinTier> skinColumnTiers = new();
    public List<SkinAssetRow> skinRows = new();

    [NonSerialized] public SkinShelfManager? skinShelfManager;
    [NonSerialized] public Canvas? skinShelfCanvas;
    [NonSerialized] public GameObject[,] shelfSlots = new GameObject[0, 0];
    [NonSerialized] public SkinShelfUiCell?[,] uiShelfCells = new SkinShelfUiCell?[0, 0];
    [NonSerialized] public RectTransform?[] selectionFrames = Array.Empty<RectTransform?>();
    [NonSerialized] public SkinShelfUiCell?[] selectedShelfCells = Array.Empty<SkinShelfUiCell?>();

    public IReadOnlyList<SkinAssetRow> SkinRows => skinRows;
    public IReadOnlyList<SkinTier> SkinColumnTiers => skinColumnTiers;
    public string DisplayName => name;
    public int FirstToolIndex => firstToolIndex;
    public int Group => group;

    /// <summary>Builds the slots, the canvas, the grid of cells and the frames, and puts each skin in its place.</summary>
    public void Initialize(SkinShelfManager manager)
    {
        skinShelfManager = manager;
        int cols = Math.Max(0, columns), rowCount = Math.Max(0, rows);
        CheckData(cols, rowCount);
        float w = shelfZone.Width, h = shelfZone.Height;

        // 1. slots, centred on their grid places, rows counted from the top
        var slots = new GameObject(SlotsName);
        slots.Transform.SetParent(Transform, false);
        shelfSlots = new GameObject[cols, rowCount];
        for (int c = 0; c < cols; c++)
        {
            var column = new GameObject(Format(ColumnNameFormat, c));
            column.Transform.SetParent(slots.Transform, false);
            column.Transform.LocalPosition = new Vector3(shelfZone.XMin + w / cols * (c + 0.5f), shelfZone.YMax - h / rowCount * 0.5f, 0f);
            for (int r = 0; r < rowCount; r++)
            {
                var slot = new GameObject(Format(SlotNameFormat, c, r));
                slot.Transform.SetParent(column.Transform, false);
                slot.Transform.LocalPosition = new Vector3(0f, -(h / rowCount) * r, 0f);
                shelfSlots[c, r] = slot;
            }
        }
        slots.Transform.LocalRotation = Quaternion.Identity;

        // 2. the canvas over the zone, drawn through the main camera
        var canvasObject = GameObject.Instantiate(Need(manager.canvasPrefab, "canvasPrefab"), Transform);
        skinShelfCanvas = canvasObject.GetComponent<Canvas>()
            ?? throw new InvalidOperationException($"the manager's canvasPrefab '{canvasObject.Name}' has no Canvas; give the template one");
        skinShelfCanvas.RenderMode = RenderMode.WorldSpace;
        skinShelfCanvas.WorldToScreen = world => Camera.Main is { } cam ? cam.WorldToScreenPoint(world) : new Vector3(float.NaN, float.NaN, -1f);
        var canvasRect = skinShelfCanvas.RectTransform;
        float scale = manager.canvasScale > 1e-6f ? manager.canvasScale : 1f;
        canvasRect.LocalPosition = new Vector3(shelfZone.Center.X, shelfZone.Center.Y, canvasOffset);
        canvasRect.SizeDelta = new Vector2(w * scale, h * scale);
        canvasRect.LocalScale /= scale;

        // 3. the grid: one column object per column, one cell per row
        uiShelfCells = new SkinShelfUiCell?[cols, rowCount];
        var grid = GameObject.Instantiate(Need(manager.skinShelfGridPrefab, "skinShelfGridPrefab"), canvasRect);
        for (int c = 0; c < cols; c++)
        {
            var column = GameObject.Instantiate(Need(manager.columnPrefab, "columnPrefab"), grid.Transform);
            column.Name = Format(ColumnNameFormat, c);
            int tier = (int)skinColumnTiers[c];
            if (tier < 0 || tier >= uiCellPrefabs.Count || uiCellPrefabs[tier] is null)
                throw new InvalidOperationException($"shelf '{name}' has no cell template for tier {skinColumnTiers[c]}; add it to uiCellPrefabs at index {tier}");
            for (int r = 0; r < rowCount; r++)
            {
                var cellObject = GameObject.Instantiate(uiCellPrefabs[tier], column.Transform);
                cellObject.Name = Format(SlotNameFormat, c, r);
                uiShelfCells[c, r] = cellObject.GetComponent<SkinShelfUiCell>()
                    ?? throw new InvalidOperationException($"shelf '{name}': cell template '{uiCellPrefabs[tier].Name}' has no SkinShelfUiCell on its root");
            }
            SkinShelfGridLayout.Arrange(column.Transform, horizontal: false);
        }
        SkinShelfGridLayout.Arrange(grid.Transform, horizontal: true);

        // 4. selection frames, hidden
        int frames = multipleSelections ? rowCount : 1;
        selectionFrames = new RectTransform?[frames];
        selectedShelfCells = new SkinShelfUiCell?[frames];
        for (int i = 0; i < frames; i++)
        {
            var frame = GameObject.Instantiate(Need(selectionFramePrefab, "selectionFramePrefab"), canvasRect);
            frame.Transform.LocalPosition = Vector3.Zero;
            frame.SetActive(false);
            selectionFrames[i] = frame.Transform as RectTransform;
        }

        // 5. the skins: display models in the slots, then the cells
        for (int c = 0; c < cols; c++)
        {
            for (int r = 0; r < rowCount; r++)
            {
                var skin = skinRows[r].skinAssets[c];
                var owned = skin.unlockedPrefab is { } u ? GameObject.Instantiate(u, shelfSlots[c, r].Transform) : null;
                var notOwned = skin.lockedPrefab is { } l ? GameObject.Instantiate(l, shelfSlots[c, r].Transform) : null;
                uiShelfCells[c, r]!.Initialize(this, r + firstToolIndex, skin, owned, notOwned);
            }
        }
    }

    private void CheckData(int cols, int rowCount)
    {
        if (skinColumnTiers.Count < cols)
            throw new InvalidOperationException($"shelf '{name}' has {cols} columns but {skinColumnTiers.Count} column tiers; give skinColumnTiers one entry per column");
        if (skinRows.Count < rowCount)
            throw new InvalidOperationException($"shelf '{name}' has {rowCount} rows but {skinRows.Count} skin rows; give skinRows one row per grid row");
        for (int r = 0; r < rowCount; r++)
            if (skinRows[r].skinAssets.Count < cols || skinRows[r].skinAssets.Take(cols).Any(s => s is null))
                throw new InvalidOperationException($"shelf '{name}': skin row {r} has fewer than {cols} skins; fill every column");
    }

    private static GameObject Need(GameObject? template, string field) =>
        template ?? throw new InvalidOperationException($"the skin shelf needs its {field}; set it on the SkinShelf or its SkinShelfManager");

    private static string Format(string format, params object[] args) => string.Format(System.Globalization.CultureInfo.InvariantCulture, format, args);

    /// <summary>Refreshes every cell (column by column, top row first), then puts the frames on the worn skins.</summary>
    public void UpdateView()
    {
        foreach (var cell in Cells()) cell.UpdateView();
        for (int r = 0; r < uiShelfCells.GetLength(1); r++)
            for (int c = 0; c < uiShelfCells.GetLength(0); c++)
                if (uiShelfCells[c, r] is { SkinAsset: { } skin } cell && skin.category.Length > 0 && Prefs.GetString(skin.category, "") == skin.skinId)
                    SetSelection(cell, r);
    }

    /// <summary>Every cell, column by column, top row first.</summary>
    public IEnumerable<SkinShelfUiCell> Cells()
    {
        for (int c = 0; c < uiShelfCells.GetLength(0); c++)
            for (int r = 0; r < uiShelfCells.GetLength(1); r++)
                if (uiShelfCells[c, r] is { } cell) yield return cell;
    }

    private int FrameIndex(int row) => multipleSelections && row >= 0 && row < selectionFrames.Length ? row : 0;

    /// <summary>Shows a selection frame filling <paramref name="cell"/>, drawn beneath its other children.</summary>
    public void SetSelection(SkinShelfUiCell cell, int row = 0)
    {
        if (selectionFrames.Length == 0) return;
        int i = FrameIndex(row);
        selectedShelfCells[i] = cell;
        if (selectionFrames[i] is not { } frame) return;
        frame.GameObject.SetActive(true);
        frame.SetParent(cell.Transform, false);
        frame.SetAsFirstSibling();
        frame.LocalScale = Vector3.One;
        frame.OffsetMin = Vector2.Zero;
        frame.OffsetMax = Vector2.Zero;
    }

    /// <summary>Hides a selection frame (a row past the frames hides the first).</summary>
    public void ReleaseSelection(int row)
    {
        if (selectionFrames.Length == 0) return;
        int i = row >= 0 && row < selectionFrames.Length ? row : 0;
        selectedShelfCells[i] = null;
        if (selectionFrames[i] is not { } frame || skinShelfCanvas is null) return;
        frame.SetParent(skinShelfCanvas.Transform, false);
        frame.GameObject.SetActive(false);
    }

    public SkinShelfUiCell? GetSelectedCell(int row) => row >= 0 && row < selectedShelfCells.Length ? selectedShelfCells[row] : null;

    public SkinShelfUiCell? GetCellBySkinAsset(SkinAsset skin) => Cells().FirstOrDefault(c => c.SkinAsset == skin);

    private IEnumerable<SkinAsset> SkinsOfTier(SkinTier tier)
    {
        foreach (var row in skinRows)
            for (int c = 0; c < skinColumnTiers.Count; c++)
                if (skinColumnTiers[c] == tier && c < row.skinAssets.Count && row.skinAssets[c] is { } skin)
                    yield return skin;
    }

    /// <summary>Coin-tier skins not yet owned.</summary>
    public int GetNumberOfRandomlyUnlockableSkins() => SkinsOfTier(SkinTier.Default).Count(s => !s.IsUnlocked);

    /// <summary>Coin-tier skins owned.</summary>
    public int GetNumberOfRandomlyUnlockedSkins() => SkinsOfTier(SkinTier.Default).Count(s => s.IsUnlocked);

    /// <summary>Video-tier skins not yet owned.</summary>
    public int GetNumberOfRWUnlockableSkins() => SkinsOfTier(SkinTier.Rewarded).Count(s => !s.IsUnlocked);

    /// <summary>
    /// The locked cells of the columns whose tier is in <paramref name="skinTiers"/>, column by
    /// column, and within a column in the order of <paramref name="unlockedToolRows"/> (row numbers,
    /// that is grid rows plus <see cref="firstToolIndex"/>; numbers off the grid are skipped).
    /// </summary>
    public List<SkinShelfUiCell> GetRandomlyUnlockableSkinCells(List<SkinTier> skinTiers, List<int> unlockedToolRows)
    {
        var list = new List<SkinShelfUiCell>();
        int cols = uiShelfCells.GetLength(0), rowCount = uiShelfCells.GetLength(1);
        for (int c = 0; c < cols && c < skinColumnTiers.Count; c++)
        {
            if (!skinTiers.Contains(skinColumnTiers[c])) continue;
            foreach (int t in unlockedToolRows)
            {
                int r = t - firstToolIndex;
                if (r < 0 || r >= rowCount) continue;
                if (uiShelfCells[c, r] is { SkinAsset: { IsUnlocked: false } } cell) list.Add(cell);
            }
        }
        return list;
    }
}
