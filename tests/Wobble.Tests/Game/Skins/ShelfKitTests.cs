/*
 * Tests the shelf kit: the layout of slots and cells, the counts of skins, the selection frames,
 * the random unlock run and the pager dots of a tab. Build returns an inactive manager with
 * shelves of fresh skins; a test then adjusts skins, stored choices or owned flags and activates
 * the manager, which wakes the kit and makes the cells from what it finds. Whatever has to be seen
 * on waking must therefore be set before SetActive(true). Results are read from the shelf's cell
 * grid, from the transforms below it and from the preference store.
 */
using System.Numerics;
using Pellwick.SkinShelf;
using Wobble.Engine.Content;
using Wobble.Engine.Core;
using Wobble.Engine.Storage;
using Wobble.Engine.UI;
using Wobble.Game.Flow;
using Wobble.Game.Skins;
using static Pellwick.SkinShelf.SkinShelf;
using UiRect = Wobble.Engine.UI.Rect;

namespace Wobble.Tests.Game.Skins;

/// <summary>The shelf kit on small shelves built in code from the shipped cell templates.</summary>
public class ShelfKitTests
{
    /// <summary>A manager with one shelf per entry, each <c>tiers.Length</c> columns by <c>rows</c> rows of fresh skins of <paramref name="category"/>.</summary>
    private static (SkinShelfManager Manager, List<SkinShelf> Shelves) Build(TestGame g, string category, params (SkinTier[] Tiers, int Rows, UiRect Zone, bool Multiple, bool Deselectable)[] shelves)
    {
        var lib = ContentLibrary.Open(RepoPaths.Content);
        var root = new GameObject("Shelves");
        // Inactive while it is being filled, so that nothing wakes with its templates, zone or
        // rows still missing. The caller activates it once its own changes are made.
        root.SetActive(false);
        var manager = root.AddComponent<SkinShelfManager>();
        root.AddComponent<SkinShelfMetrics>();
        manager.canvasPrefab = lib.GetTemplate("SkinShelf_Canvas", g.Rt);
        manager.skinShelfGridPrefab = lib.GetTemplate("SkinShelf_Grid", g.Rt);
        manager.columnPrefab = lib.GetTemplate("SkinShelf_Column", g.Rt);
        var list = new List<SkinShelf>();
        // Runs on across the shelves, so each skin of one Build has its own id and its own stored
        // flag.
        int n = 0;
        foreach (var (tiers, rows, zone, multiple, deselectable) in shelves)
        {
            var go = new GameObject("Shelf " + list.Count);
            go.Transform.SetParent(root.Transform, false);
            var shelf = go.AddComponent<SkinShelf>();
            shelf.name = "Test" + list.Count;
            shelf.columns = tiers.Length;
            shelf.rows = rows;
            shelf.shelfZone = zone;
            shelf.multipleSelections = multiple;
            shelf.deselectable = deselectable;
            shelf.skinColumnTiers = tiers.ToList();
            shelf.selectionFramePrefab = lib.GetTemplate("Skin_SelectionFrame", g.Rt);
            shelf.uiCellPrefabs = new() { lib.GetTemplate("Skin_Cell_Default", g.Rt), lib.GetTemplate("Skin_Cell_Reward", g.Rt), lib.GetTemplate("Skin_Cell_Progression", g.Rt) };
            // Ids are handed out along a row first: a shelf of 2 by 2 gets s0 and s1 in row 0,
            // then s2 and s3 in row 1.
            for (int r = 0; r < rows; r++)
                shelf.skinRows.Add(new SkinAssetRow { skinAssets = tiers.Select(_ => new SkinAsset { skinId = "s" + n++, category = category }).ToList() });
            list.Add(shelf);
        }
        return (manager, list);
    }

    /// <summary>
    /// Takes column then row, as uiShelfCells does, while the skins are stored by row; hence the
    /// swapped indices.
    /// </summary>
    private static SkinAsset Skin(SkinShelf shelf, int c, int r) => shelf.skinRows[r].skinAssets[c];

    [Fact]
    public void A_3_by_2_shelf_on_a_6_by_4_zone_puts_its_slots_at_the_centres_of_its_places()
    {
        using var g = new TestGame();
        var (manager, shelves) = Build(g, StoreKeys.SkinCloth, ([SkinTier.Default, SkinTier.Rewarded, SkinTier.Progression], 2, new UiRect(0, 0, 6, 4), false, false));
        manager.GameObject.SetActive(true);
        var shelf = shelves[0];
        var slots = shelf.Transform.GetChild(0);
        Assert.Equal(SkinShelf.SlotsName, slots.GameObject.Name);
        var columnX = Enumerable.Range(0, 3).Select(c => slots.GetChild(c).LocalPosition).ToArray();
        // A place is 6 / 3 = 2 wide and 4 / 2 = 2 high, so the column centres are at x = 1, 3 and
        // 5. A column sits at the height of its top slot, whose centre is at 4 - 1 = 3.
        Assert.Equal(new[] { new Vector3(1, 3, 0), new Vector3(3, 3, 0), new Vector3(5, 3, 0) }, columnX);
        Assert.Equal(new[] { "Column0", "Column1", "Column2" }, slots.Children.Select(c => c.GameObject.Name));
        Assert.Equal("Slot-1-1", slots.GetChild(1).GetChild(1).GameObject.Name);
        // Slot heights are relative to their column: the first row is at 0 and the second one
        // place, 2 units, below it.
        Assert.Equal(new[] { 0f, -2f }, slots.GetChild(2).Children.Select(s => s.LocalPosition.Y));
        // child 1 is the canvas over the zone; its first child is the grid, then the frame
        var canvas = (RectTransform)shelf.Transform.GetChild(1);
        Assert.Same(shelf.skinShelfCanvas!.Transform, canvas);
        Assert.Equal(new Vector3(3, 2, 0), canvas.LocalPosition);
        // The canvas is centred on the zone and has 100 of its own units for one unit of the zone,
        // so 6 by 4 becomes 600 by 400.
        Assert.Equal(new Vector2(600, 400), canvas.SizeDelta);
        // The grid has one child for each of the three columns.
        Assert.Equal(3, canvas.GetChild(0).ChildCount);
        // each tier has its own cell type; a cell has four children of its own
        Assert.IsType<SkinShelfUiCellDefault>(shelf.uiShelfCells[0, 0]);
        Assert.IsType<SkinShelfUiCellReward>(shelf.uiShelfCells[1, 1]);
        // The selected cell also carries the selection frame as a child, so one is taken off its
        // count.
        Assert.All(shelf.Cells(), c => Assert.Equal(4, c.Transform.ChildCount - (c == shelf.GetSelectedCell(0) ? 1 : 0)));
        // skins without display models leave their slots empty
        Assert.Equal(0, slots.GetChild(0).GetChild(0).ChildCount);
    }

    [Fact]
    public void Metrics_count_by_tier_and_owned_state_and_candidates_come_column_by_column_in_row_order()
    {
        using var g = new TestGame();
        var (manager, shelves) = Build(g, StoreKeys.SkinCloth,
            ([SkinTier.Default, SkinTier.Rewarded], 2, new UiRect(0, 0, 2, 2), false, false),
            ([SkinTier.Rewarded], 1, new UiRect(0, 0, 1, 1), false, false));
        var shelf = shelves[0];
        // Owned before the manager wakes, because waking stores the number of unlockable skins
        // that is checked below.
        Skin(shelf, 0, 0).SetUnlocked(true);
        manager.GameObject.SetActive(true);
        var metrics = manager.GetComponent<SkinShelfMetrics>()!;
        Assert.Equal(5, metrics.GetNumberOfSkins());
        Assert.Equal(2, metrics.GetNumberOfSkins(SkinTier.Default));
        Assert.Equal(1, metrics.GetNumberOfSkins(SkinTier.Default, true));
        // The flag asks for skins still locked: false counts the one that is owned, true the other
        // four of the five.
        Assert.Equal(1, metrics.GetNumberOfSkins(false));
        Assert.Equal(4, metrics.GetNumberOfSkins(true));
        Assert.Equal(1, Prefs.GetInt(StoreKeys.RandomlyUnlockableSkins, -1)); // 1 + 0

        // The skin in row 0 is already owned, so row 1 is the only candidate left in the default
        // column.
        Assert.Equal(new[] { shelf.uiShelfCells[0, 1] }, shelf.GetRandomlyUnlockableSkinCells([SkinTier.Default], [0, 1]));
        Assert.Empty(shelf.GetRandomlyUnlockableSkinCells([SkinTier.Default], []));
        // The second list names rows and also sets their order: row 1 comes before row 0, and row
        // 7, which the shelf doesn't have, is passed over without an error.
        Assert.Equal(new[] { shelf.uiShelfCells[1, 1], shelf.uiShelfCells[1, 0] }, shelf.GetRandomlyUnlockableSkinCells([SkinTier.Rewarded], [1, 0, 7]));
        Assert.Equal(1, shelf.GetNumberOfRandomlyUnlockableSkins());
        Assert.Equal(1, shelf.GetNumberOfRandomlyUnlockedSkins());
        Assert.Equal(2, shelf.GetNumberOfRWUnlockableSkins());
    }

    [Theory]
    // one frame for the shelf: the later row's match keeps it
    [InlineData(false, 1)]
    // a frame per row: each row keeps its own
    [InlineData(true, 0)]
    public void The_view_puts_the_frames_on_the_worn_skins(bool multiple, int expectedFirstFrameRow)
    {
        using var g = new TestGame();
        var (manager, shelves) = Build(g, StoreKeys.SkinCloth, ([SkinTier.Default, SkinTier.Default], 2, new UiRect(0, 0, 2, 2), multiple, false));
        var shelf = shelves[0];
        // two rows, each with a worn skin of its own category
        Skin(shelf, 1, 0).category = StoreKeys.SkinAccessory("Hat");
        // The skin was moved to another category because a category stores a single worn id; with
        // both rows in one category, only one of them could have a worn skin.
        Prefs.SetString(StoreKeys.SkinAccessory("Hat"), Skin(shelf, 1, 0).skinId);
        Prefs.SetString(StoreKeys.SkinCloth, Skin(shelf, 0, 1).skinId);
        manager.GameObject.SetActive(true);
        // With one frame, the match in row 1 replaces the one in row 0 and the frame ends on cell
        // (0, 1). With a frame per row, frame 0 stays on (1, 0) and frame 1 goes to (0, 1).
        Assert.Same(shelf.uiShelfCells[expectedFirstFrameRow == 1 ? 0 : 1, expectedFirstFrameRow], shelf.GetSelectedCell(0));
        if (multiple) Assert.Same(shelf.uiShelfCells[0, 1], shelf.GetSelectedCell(1));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Tapping_the_worn_skin_again_takes_it_off_only_on_a_deselectable_shelf(bool deselectable)
    {
        using var g = TestGame.WithCanvas();
        var (manager, shelves) = Build(g, StoreKeys.SkinCloth, ([SkinTier.Default], 1, new UiRect(0, 0, 1, 1), false, deselectable));
        var shelf = shelves[0];
        var skin = Skin(shelf, 0, 0);
        skin.SetUnlocked(true);
        manager.GameObject.SetActive(true);
        var cell = shelf.uiShelfCells[0, 0]!;
        cell.Select();
        Assert.Equal(skin.skinId, Prefs.GetString(StoreKeys.SkinCloth, ""));
        // A choice is stored twice, as the worn skin of the category and as the selection of this
        // shelf's row; both have to change together, also when the skin is taken off.
        Assert.Equal(skin.skinId, Prefs.GetString(StoreKeys.SelectionRow(shelf.name, 0), ""));
        // Four children of its own plus the frame make five; taking the skin off moves the frame
        // away and leaves four.
        Assert.Equal(SkinShelfUiCell.ChildrenWithFrame, cell.Transform.ChildCount);
        cell.Select();
        Assert.Equal(deselectable ? "" : skin.skinId, Prefs.GetString(StoreKeys.SkinCloth, ""));
        Assert.Equal(deselectable ? "" : skin.skinId, Prefs.GetString(StoreKeys.SelectionRow(shelf.name, 0), ""));
        Assert.Equal(deselectable ? 4 : 5, cell.Transform.ChildCount);
        // On the deselectable shelf this puts the skin back on; on the other it repeats a choice
        // that never went away, so both cases end with the skin worn.
        cell.Select();
        Assert.Equal(skin.skinId, Prefs.GetString(StoreKeys.SkinCloth, ""));
    }

    [Fact]
    public void Waking_owns_the_pre_owned_skins_and_wears_the_first_default_of_a_kind_that_has_a_cell()
    {
        using var g = new TestGame();
        var (manager, shelves) = Build(g, StoreKeys.SkinCloth, ([SkinTier.Default, SkinTier.Default], 1, new UiRect(0, 0, 2, 1), false, false));
        var a = Skin(shelves[0], 0, 0);
        var b = Skin(shelves[0], 1, 0);
        var stray = new SkinAsset { skinId = "stray", category = StoreKeys.SkinAccessory("Hat") };
        // A stored 0 means not owned, so the pre-owned list has to overwrite it and not take the
        // key's presence as an answer.
        Prefs.SetInt(StoreKeys.SkinOwned(a.skinId), 0);
        manager.preUnlockedSkins = [a, b];
        // The order is the point: stray comes first but has no cell, so it is passed over and its
        // category gets no key. a is then worn, and b comes too late for the same category.
        manager.defaultSkins = [stray, a, b];
        manager.GameObject.SetActive(true);
        Assert.Equal(1, Prefs.GetInt(StoreKeys.SkinOwned(a.skinId), 0));
        Assert.Equal(a.skinId, Prefs.GetString(StoreKeys.SkinCloth, ""));
        Assert.Same(shelves[0].uiShelfCells[0, 0], shelves[0].GetSelectedCell(0));
        Assert.False(Prefs.HasKey(StoreKeys.SkinAccessory("Hat")));
    }

    [Fact]
    public void A_locked_default_cell_does_nothing_when_tapped()
    {
        using var g = TestGame.WithCanvas();
        var (manager, shelves) = Build(g, StoreKeys.SkinCloth, ([SkinTier.Default], 1, new UiRect(0, 0, 1, 1), false, false));
        manager.GameObject.SetActive(true);
        var cell = shelves[0].uiShelfCells[0, 0]!;
        // A locked default cell gets no listener at all, so a tap has nothing to call; it shows
        // the lock in place of the icon.
        Assert.Equal(0, cell.selectButton!.OnClick.ListenerCount);
        Assert.True(((SkinShelfUiCellDefault)cell).Lock!.ActiveSelf);
        Assert.False(((SkinShelfUiCellDefault)cell).Icon!.ActiveSelf);
    }

    /// <summary>
    /// In the first row, two cycles over four candidates give one full pass and then a walk from 0
    /// to the pick at 2, seven visits in all. A single cycle goes straight to the pick. A lone
    /// candidate with three cycles is visited twice.
    /// </summary>
    [Theory]
    // cycles, candidates, the pick → the candidates visited, in order
    [InlineData(2, 4, 2, new[] { 0, 1, 2, 3, 0, 1, 2 })]
    [InlineData(3, 1, 0, new[] { 0, 0 })]
    [InlineData(1, 3, 0, new[] { 0 })]
    public void The_random_run_makes_C_minus_1_passes_and_stops_on_the_pick(int cycles, int n, int picked, int[] visits)
    {
        using var g = TestGame.WithCanvas();
        var (manager, shelves) = Build(g, StoreKeys.SkinCloth, (Enumerable.Repeat(SkinTier.Default, n).ToArray(), 1, new UiRect(0, 0, n, 1), false, false));
        manager.GameObject.SetActive(true);
        var wardrobe = new GameObject("Wardrobe").AddComponent<SkinSceneManager>();
        wardrobe.randomUnlockRunCycles = cycles;
        wardrobe.randomRunTimeInterval = 0.1f;
        var frame = GameObject.WithTransform<RectTransform>("Frame");
        wardrobe.randomCellSelectionFrame = (RectTransform)frame.Transform;
        var cells = SkinSceneManager.Candidates(shelves[0]);
        // a seed whose first pick among n is the one wanted
        int seed = Enumerable.Range(0, 1000).First(s => Rng.Seeded(s).Next(0, n) == picked);
        // This works only while the run's first draw from Rng is the pick itself, over exactly n
        // values; another draw before it would shift the result.
        Rng.Seed(seed);
        var seen = new List<int>();
        // Raised while the frame sits in the visited cell and its lock is enlarged, so both are
        // checked in the handler; after the run they are back at rest.
        wardrobe.Visited += cell =>
        {
            seen.Add(cells.IndexOf(cell));
            Assert.Same(frame.Transform, cell.Transform.GetChild(0));
            Assert.Equal(new Vector3(1.2f), ((SkinShelfUiCellDefault)cell).Lock!.Transform.LocalScale);
        };
        wardrobe.StartCoroutine(wardrobe.RunFrameRunner(cells));
        // Bounded to 200 frames, so a run that doesn't end fails at the next assert instead of
        // hanging the test.
        for (int i = 0; i < 200 && wardrobe.Running; i++) g.Frame1();
        Assert.False(wardrobe.Running);
        Assert.Equal(visits, seen);
        // every lock is back at rest
        Assert.All(cells, c => Assert.Equal(Vector3.One, ((SkinShelfUiCellDefault)c).Lock!.Transform.LocalScale));
        Assert.True(cells[picked].SkinAsset!.IsUnlocked);
        Assert.Equal(cells[picked].SkinAsset!.skinId, Prefs.GetString(StoreKeys.SkinCloth, ""));
        // The frame goes back to the wardrobe and is hidden, so it doesn't stay behind as an extra
        // child of the picked cell.
        Assert.Same(wardrobe.Transform, frame.Transform.Parent);
        Assert.False(frame.ActiveSelf);
    }

    [Fact]
    public void The_kits_own_random_unlocker_clamps_its_stored_count_and_offers_nothing()
    {
        using var g = TestGame.WithCanvas();
        // Three prices allow the indices 0 to 2, so waking cuts the stored 7 down to 2, writes
        // that back and shows the third price, 30.
        Prefs.SetInt(StoreKeys.RandomUnlockCount, 7);
        var (manager, _) = Build(g, StoreKeys.SkinCloth, ([SkinTier.Default], 1, new UiRect(0, 0, 1, 1), false, false));
        manager.GameObject.SetActive(true);
        manager.ActiveSkinShelf = manager.SkinShelves[0];
        var holder = new GameObject("Unlocker");
        // Held inactive until the prices, the label and the button are set, because they are used
        // on waking.
        holder.SetActive(false);
        var unlocker = holder.AddComponent<RandomUnlocker>();
        unlocker.randomUnlockPrices = [10, 20, 30];
        var label = g.Rect("Price", Vector2.Zero, new Vector2(100, 40)).GameObject.AddComponent<Text>();
        unlocker.randomUnlockPriceTexts = [label];
        var button = g.Button("Unlock", Vector2.Zero, new Vector2(100, 40), new List<string>());
        unlocker.randomUnlockButton = button;
        holder.SetActive(true);
        Assert.Equal(2, Prefs.GetInt(StoreKeys.RandomUnlockCount, -1));
        Assert.Equal(30, unlocker.CurrentUnlockPrice);
        Assert.Equal("30", label.Value);
        // The button is hidden although the shelf still has a locked default skin.
        Assert.False(button.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_tabs_selector_moves_one_dot_at_a_time_within_its_dots()
    {
        using var g = TestGame.WithCanvas();
        var tab = g.Rect("Tab", Vector2.Zero, new Vector2(200, 80)).GameObject.AddComponent<SkinShelfTab>();
        tab.pagerTransform = g.Rect("Dots", Vector2.Zero, new Vector2(200, 20));
        tab.pagerDotPrefab = GameObject.WithTransform<RectTransform>("Dot");
        tab.pagerDotSelectorPrefab = GameObject.WithTransform<RectTransform>("Selector");
        // Needs the pager transform and both prefabs set beforehand, as it makes one dot for each
        // of the three pages from them.
        tab.Init(null, 3);
        Assert.Equal(3, tab.pagerDots.Count);
        tab.SetPage(0);
        // A step of 5 from dot 0 moves by one dot, to 1, and not to the last dot, 2.
        Assert.True(tab.MoveSelector(5));
        Assert.Equal(1, tab.CurrentSelectedDot);
        tab.SetPage(0);
        // There is no dot before the first, so the call reports that nothing moved and the
        // selection stays where it was.
        Assert.False(tab.MoveSelector(-1));
        Assert.Equal(0, tab.CurrentSelectedDot);
        tab.SetLastPage();
        Assert.Equal(2, tab.CurrentSelectedDot);
        tab.SetActive(false, animate: false);
        // -1 means that no dot is selected, the state of a tab that isn't active; its selector is
        // hidden as well.
        Assert.Equal(-1, tab.CurrentSelectedDot);
        Assert.False(tab.pagerDotSelector!.ActiveSelf);
    }
}
