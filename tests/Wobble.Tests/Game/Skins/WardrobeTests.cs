/*
 * Drives the wardrobe scene end to end: a test seeds coins, price indices and owned skins in
 * Prefs, opens the wardrobe through TestGame, acts by taps, drags or keys, runs game time forward
 * and then checks both the scene and Prefs. Prefs is the shared state, so seeding has to happen in
 * the callback handed to ShippedWardrobe, before the scene reads it. Animations, video loading and
 * scene changes need time to pass, so a run usually stands between an action and its check. The
 * wardrobe object and its shelves do not survive leaving the scene and must be fetched again after
 * coming back.
 */
using Pellwick.SkinShelf;
using Wobble.Engine.Core;
using Wobble.Engine.Storage;
using Wobble.Engine.UI;
using Wobble.Game.Flow;
using Wobble.Game.Skins;
using static Wobble.Game.Skins.SkinSceneManager;

namespace Wobble.Tests.Game.Skins;

/// <summary>The shipped wardrobe, opened from the shipped Main and driven by taps and swipes.</summary>
public class WardrobeTests
{
    /// <summary>
    /// Sets the balance and both price indices together, so a test that names only coins starts at
    /// the first step of both ladders. An index counts steps up the ladder: cloth index 2 means the
    /// next cloth costs 350.
    /// </summary>
    private static void Seed(int coins, int clothIndex = 0, int accessoryIndex = 0)
    {
        Prefs.SetInt(StoreKeys.Coins, coins);
        Prefs.SetInt(StoreKeys.SkinPriceIndex("Cloth"), clothIndex);
        Prefs.SetInt(StoreKeys.SkinPriceIndex("Accessory"), accessoryIndex);
    }

    private static RectTransform Rect(Component c) => (RectTransform)c.Transform;

    /// <summary>
    /// Asks for activity in the whole hierarchy, so a button under a hidden parent counts as not
    /// shown, and so does a null one.
    /// </summary>
    private static bool Shown(Component? c) => c is not null && c.GameObject.ActiveInHierarchy;

    [Theory]
    // price index, coins → coins after, price index after (the cloth ladder is 100, 200, 350, … 1800)
    [InlineData(0, 1000, 900, 1)]
    [InlineData(3, 600, 100, 4)]
    [InlineData(8, 1800, 0, 9)]
    // past the end of the ladder the unlock is free while coin cloths remain
    [InlineData(12, 50, 50, 13)]
    public void A_purchase_takes_exactly_the_ladders_price_and_stores_the_next_index(int index, int coins, int coinsAfter, int indexAfter)
    {
        using var g = TestGame.ShippedWardrobe(() => Seed(coins, clothIndex: index));
        var w = g.Wardrobe;
        Assert.Equal(Tab.Cloth, w.tabActive);
        // The list is copied before the tap because the purchase removes its skin from the
        // candidates; the unlocked skin is later looked up in this earlier list.
        var before = SkinSceneManager.Candidates(g.Shelf(Tab.Cloth)).Select(c => c.SkinAsset!).ToList();
        g.TapUi(Rect(w.btnRandomUnlock!));
        // paid and stepped before the run starts
        Assert.Equal(coinsAfter, Prefs.GetInt(StoreKeys.Coins, -1));
        // The default of -1 keeps a missing key apart from a real 0, which matters in the
        // 1800-coin case where the balance ends at exactly 0.
        Assert.Equal(indexAfter, Prefs.GetInt(StoreKeys.SkinPriceIndex("Cloth"), -1));
        // The length of the run depends on how many candidates there were when it started, hence
        // the count taken before the purchase.
        g.Run(g.RunSeconds(before.Count));
        Assert.Contains(w.LastUnlocked!, before);
        Assert.Equal(before.Count - 1, SkinSceneManager.Candidates(g.Shelf(Tab.Cloth)).Count);
        // the counter counts down a coin a step towards the balance
        if (coinsAfter != coins) Assert.InRange(w.coinUI!.Shown, coinsAfter, coins - 1);
        Assert.Empty(g.Errors);
    }

    [Fact]
    public void The_frame_runs_over_the_candidates_and_rests_on_one_which_is_then_owned_worn_and_framed()
    {
        using var g = TestGame.ShippedWardrobe(() => Seed(5000));
        var w = g.Wardrobe;
        var shelf = g.Shelf(Tab.Cloth);
        var candidates = SkinSceneManager.Candidates(shelf);
        Assert.Equal(9, candidates.Count);
        Assert.All(candidates, c => Assert.False(c.SkinAsset!.IsUnlocked));

        g.TapUi(Rect(w.btnRandomUnlock!));
        // Every cell added is first asserted to be a candidate, so when this set reaches the
        // candidate count, the frame has been on all of them.
        var visited = new HashSet<SkinShelfUiCell>();
        g.Step("the run", () =>
        {
            Assert.True(w.Running);
            Assert.False(w.btnRandomUnlock!.Enabled); // visible but not tappable
            // The time limit keeps a run that never ends from hanging the test; the loop then
            // stops with Running still true and the check after it fails.
            for (float t = 0; w.Running && t < g.RunSeconds(candidates.Count); t += TestGame.Frame)
            {
                // The frame is moved by reparenting it under the cell it marks, so its parent
                // tells where it is. Frames in which it has no cell as parent are skipped.
                if (w.randomCellSelectionFrame!.Parent?.GameObject.GetComponent<SkinShelfUiCell>() is { } at)
                {
                    Assert.Contains(at, candidates);
                    // The frame has to be the first child of the cell, not merely one of its
                    // children.
                    Assert.Same(w.randomCellSelectionFrame, at.Transform.GetChild(0));
                    visited.Add(at);
                }
                g.Frame1();
            }
        });
        Assert.False(w.Running);
        // C − 1 = 1 full pass visits every candidate
        Assert.Equal(candidates.Count, visited.Count);

        var skin = w.LastUnlocked!;
        var cell = shelf.GetCellBySkinAsset(skin)!;
        Assert.Contains(cell, candidates);
        Assert.True(skin.IsUnlocked);
        // Ownership and the worn choice are stored under separate keys, so both are checked: a
        // skin could be owned without being put on.
        Assert.Equal(1, Prefs.GetInt(StoreKeys.SkinOwned(skin.skinId), 0));
        Assert.Equal(skin.skinId, Prefs.GetString(StoreKeys.SkinCloth, ""));
        Assert.Same(cell, shelf.GetSelectedCell(0));
        Assert.Equal(SkinShelfUiCell.ChildrenWithFrame, cell.Transform.ChildCount);
        Assert.False(w.randomCellSelectionFrame!.GameObject.ActiveSelf);
        Assert.True(w.btnRandomUnlock!.Enabled);
        // the demonstration hamster wears it
        Assert.Same(skin.actualGameplayPrefab, w.skinRendDestination!.Material!.GetTexture(HamsterDresser.ClothTextureProperty));
    }

    [Fact]
    public void Too_few_coins_shakes_the_counter_and_buys_nothing()
    {
        using var g = TestGame.ShippedWardrobe(() => Seed(60));
        var w = g.Wardrobe;
        var button = w.btnRandomUnlock!;
        Assert.True(Shown(button));
        // Child 0 is the button's look when the price can be paid and child 1 its look when it
        // cannot. With 60 coins against a price of 100, the second one shows.
        Assert.False(button.Transform.GetChild(0).GameObject.ActiveSelf);
        Assert.True(button.Transform.GetChild(1).GameObject.ActiveSelf);
        Assert.Equal("100", w.txtRandomButton_Inactive!.Value);
        // The button still takes the tap when the price is out of reach; that tap is what sets off
        // the shake.
        g.TapUi(Rect(button));
        Assert.True(w.coinUI!.busy, "the counter did not shake");
        Assert.False(w.Running);
        Assert.Equal(60, Prefs.GetInt(StoreKeys.Coins, -1));
        Assert.Equal(0, Prefs.GetInt(StoreKeys.SkinPriceIndex("Cloth"), -1));
        Assert.Equal(9, SkinSceneManager.Candidates(g.Shelf(Tab.Cloth)).Count);
    }

    [Fact]
    public void The_unlock_button_shows_only_where_coin_skins_are_left_and_never_on_the_body_tab_or_accessory_page_two()
    {
        using var g = TestGame.ShippedWardrobe(() =>
        {
            // Coins are plentiful, so a hidden button can only come from having nothing left to
            // unlock, not from the balance. Cloth index 2 also differs from the accessory index 0,
            // which exposes a price read from the wrong ladder.
            Seed(5000, clothIndex: 2);
            // every coin cloth already owned
            foreach (var name in new[] { "overalls", "sailor", "polka", "hoodie", "sweater", "pajamas", "camo", "bee", "tuxedo" })
                Prefs.SetInt(StoreKeys.SkinOwned("cloth_" + name), 1);
        });
        var w = g.Wardrobe;
        Assert.Equal(0, g.Shelf(Tab.Cloth).GetNumberOfRandomlyUnlockableSkins());
        Assert.False(Shown(w.btnRandomUnlock));
        g.TapUi(Rect(w.btnTabsSkins[(int)Tab.Body]));
        Assert.Equal(Tab.Body, w.tabActive);
        Assert.False(Shown(w.btnRandomUnlock));
        g.TapUi(Rect(w.btnTabsSkins[(int)Tab.Accessory]));
        Assert.True(Shown(w.btnRandomUnlock));
        // 150 is the first step of the accessory ladder; the cloth index of 2 would have given 350
        // on its own ladder.
        Assert.Equal("150", w.txtRandomButton_Active!.Value);
        // Turning the page swaps the arrows and hides the unlock button though the tab stays the
        // same, so its visibility depends on the page as well as the tab.
        g.TapUi(Rect(w.btnNextPageAccessory!));
        Assert.False(Shown(w.btnRandomUnlock));
        Assert.True(Shown(w.btnPrevPageAccessory));
        Assert.False(Shown(w.btnNextPageAccessory));
        g.TapUi(Rect(w.btnPrevPageAccessory!));
        Assert.True(Shown(w.btnRandomUnlock));
    }

    [Fact]
    public void Swipes_step_through_the_tabs_and_accessory_pages_and_a_short_drag_is_no_swipe()
    {
        using var g = TestGame.ShippedWardrobe(() => Seed(5000));
        var w = g.Wardrobe;
        var mid = new System.Numerics.Vector2(640, 400);
        var grid = w.rectMaskAccessoryShelf!.GetChild(0) as RectTransform;
        // Drags sideways from the middle of the screen and lets go at the end point, because a
        // swipe needs both the movement and the release. Negative dx goes left, towards later tabs
        // and pages.
        void Drag(float dx)
        {
            g.Drag(mid, mid + new System.Numerics.Vector2(dx, 0));
            g.Release(mid + new System.Numerics.Vector2(dx, 0));
        }
        g.Step("a 40 pixel drag", () =>
        {
            // 40 pixels must stay below the swipe threshold and the 80 used further down must pass
            // it.
            Drag(-40);
            Assert.Equal(Tab.Cloth, w.tabActive);
        });
        g.Step("three swipes left from Cloth", () =>
        {
            Drag(-80);
            Assert.Equal(Tab.Accessory, w.tabActive);
            // The swipe index counts tabs and accessory pages in one row: 2 is the first accessory
            // page and 3 the second, so moving from 2 to 3 changes the page but not the tab.
            Assert.Equal(2, w.swipeIndex);
            Drag(-80);
            // The grid slides to its new place, so its position is read only after half a second.
            g.Run(0.5f);
            Assert.Equal(3, w.swipeIndex);
            Assert.Equal(w.accessoryPage2X, grid!.AnchoredPosition.X, 2);
            Assert.False(Shown(w.btnRandomUnlock));
            Assert.True(Shown(w.btnPrevPageAccessory));
            // Index 3 is the last stop: one more swipe left neither wraps round nor goes past it.
            Drag(-80);
            Assert.Equal(3, w.swipeIndex);
        });
        g.Step("one swipe right", () =>
        {
            Drag(80);
            g.Run(0.5f);
            Assert.Equal(2, w.swipeIndex);
            Assert.Equal(w.accessoryPage1X, grid!.AnchoredPosition.X, 2);
            Assert.True(Shown(w.btnRandomUnlock));
        });
    }

    [Fact]
    public void A_rewarded_cell_unlocks_only_once_the_videos_reward_arrives()
    {
        using var g = TestGame.ShippedWardrobe(() => Seed(0));
        var w = g.Wardrobe;
        var network = g.Host.AdNetwork;
        var shelf = g.Shelf(Tab.Cloth);
        var cell = shelf.uiShelfCells[3, 0]!;
        Assert.IsType<SkinShelfUiCellReward>(cell);
        var skin = cell.SkinAsset!;
        Assert.False(skin.IsUnlocked);
        g.Run(1f); // the video loads

        g.Step("a video closed early", () =>
        {
            g.TapCell(cell);
            Assert.NotNull(network.Showing);
            // Two seconds is too short to earn the reward; the watched case below runs 5.5 seconds
            // before closing.
            g.Run(2f);
            network.CloseVideo();
            // Waits until the news of the closing has been delivered, then runs frames so the game
            // can act on it. Without this the skin might still be locked only because nothing had
            // arrived yet.
            network.LastDispatch.Wait();
            g.Run(0.5f);
            Assert.False(skin.IsUnlocked);
            Assert.Equal("", Prefs.GetString(StoreKeys.SkinCloth, ""));
        });
        g.Step("a video watched to the end", () =>
        {
            // Gives the next video time to load after the first was used up; without one, the tap
            // would have nothing to show.
            g.Run(1f);
            g.TapCell(cell);
            Assert.NotNull(network.Showing);
            g.Run(5.5f);
            Assert.False(skin.IsUnlocked, "unlocked before the video was closed");
            network.CloseVideo();
            network.LastDispatch.Wait();
            g.Run(0.2f);
            Assert.True(skin.IsUnlocked);
            Assert.Equal(skin.skinId, Prefs.GetString(StoreKeys.SkinCloth, ""));
            Assert.Same(cell, shelf.GetSelectedCell(0));
        });
        g.Step("the owned cell now only selects", () =>
        {
            // A single listener on the button means the tap no longer starts a video once the skin
            // is owned.
            Assert.Equal(1, cell.selectButton!.OnClick.ListenerCount);
            g.TapCell(cell); // a deselectable shelf: the worn cloth comes off
            Assert.Equal("", Prefs.GetString(StoreKeys.SkinCloth, ""));
            Assert.Null(network.Showing);
        });
    }

    [Fact]
    public void Badges_appear_where_a_coin_unlock_became_affordable_and_go_a_second_after_the_tab_is_opened()
    {
        // a fresh wallet of 100: the cloth ladder starts at 100, the accessory ladder at 150
        using var g = TestGame.ShippedWardrobe(() => { Seed(100); Prefs.SetInt(StoreKeys.NotificationGlobal, 0); });
        var w = g.Wardrobe;
        // The key was seeded, so its absence shows that opening the wardrobe removed it.
        Assert.False(Prefs.HasKey(StoreKeys.NotificationGlobal));
        Assert.True(w.BadgeShown(Tab.Cloth));
        Assert.False(w.BadgeShown(Tab.Accessory));
        Assert.True(w.btnRandomUnlock!.Transform.GetChild(0).GameObject.ActiveSelf);
        Assert.Equal("100", w.txtRandomButton_Active!.Value);
        g.Run(1f);
        Assert.False(w.BadgeShown(Tab.Cloth));
        Assert.False(Prefs.HasKey(StoreKeys.TabNotification("Cloth")));

        g.Step("back to Main, richer, and in again", () =>
        {
            g.TapUi(Rect(w.btnBack!));
            g.Run(0.5f);
            Assert.Null(SkinSceneManager.instance);
            Assert.NotNull(GameController.instance);
            g.Run(2.6f);
            // Raising the balance from 100 to 200 crosses the first accessory price of 150, which
            // is what should bring up that tab's badge on the next visit.
            Prefs.SetInt(StoreKeys.Coins, 200);
            g.OpenWardrobeFromMain();
        });
        // The earlier wardrobe went away with its scene, so the variable must point at the new one
        // before any further check.
        w = g.Wardrobe;
        Assert.True(w.BadgeShown(Tab.Accessory));
        // Time alone must not clear a badge: two seconds pass with another tab open and it stays.
        g.Run(2f);
        Assert.True(w.BadgeShown(Tab.Accessory), "the badge of a tab not opened went away");
        g.TapUi(Rect(w.btnTabsSkins[(int)Tab.Accessory]));
        g.Run(0.5f);
        Assert.True(w.BadgeShown(Tab.Accessory));
        // 0.5 and 0.6 seconds add up to 1.1 since the tab was opened, just past the second after
        // which the badge goes.
        g.Run(0.6f);
        Assert.False(w.BadgeShown(Tab.Accessory));
        Assert.False(Prefs.HasKey(StoreKeys.TabNotification("Accessory")));
    }

    [Fact]
    public void Leaving_and_coming_back_rebuilds_the_shelves_from_the_store_and_the_hamster_in_Main_wears_the_choice()
    {
        using var g = TestGame.ShippedWardrobe(() => Seed(5000, accessoryIndex: 0));
        var w = g.Wardrobe;
        g.TapUi(Rect(w.btnTabsSkins[(int)Tab.Accessory]));
        var shelf = g.Shelf(Tab.Accessory);
        g.TapUi(Rect(w.btnRandomUnlock!));
        // 16 is the number of accessory candidates at the start; the check at the end expects 15
        // after this one purchase.
        g.Run(g.RunSeconds(16));
        var hat = w.LastUnlocked!;
        // wear an owned body too: the cream fur is owned from the start
        g.TapUi(Rect(w.btnTabsSkins[(int)Tab.Body]));
        // Cells are addressed by column first and row second, so this is the second cell of the
        // first column.
        var cream = g.Shelf(Tab.Body).uiShelfCells[0, 1]!;
        Assert.True(cream.SkinAsset!.IsUnlocked);
        g.TapCell(cream);
        Assert.Equal("body_cream", Prefs.GetString(StoreKeys.SkinBody, ""));

        g.Step("Esc leaves for Main", () =>
        {
            g.Key(Wobble.Engine.Input.InputKeys.Escape);
            g.Run(0.5f);
            Assert.Null(SkinSceneManager.instance);
            g.Run(2.6f);
        });
        g.Step("the hamster in play wears the accessory and the fur", () =>
        {
            var hamster = g.Gc.Hamster!;
            // Worn accessories are matched by their mesh, which holds even if the object on the
            // hamster is not the template itself.
            var worn = hamster.GetComponentsInChildren<Accessory>().Select(a => a.GameObject.GetComponent<Wobble.Engine.Rendering.MeshRenderer>()!.Mesh).ToList();
            var template = (Wobble.Engine.Core.GameObject)hat.actualGameplayPrefab!;
            Assert.Contains(template.GetComponent<Wobble.Engine.Rendering.MeshRenderer>()!.Mesh, worn);
            var cream = (Wobble.Engine.Rendering.Material)g.Gc.skinDataBase!.skinBodies.First(s => s.skinId == "body_cream").actualGameplayPrefab!;
            Assert.Same(cream.MainTexture, g.Gc.skinRendDestination!.SharedMaterial!.MainTexture);
        });
        g.Step("in again: the shelves come from the store", () =>
        {
            g.OpenWardrobeFromMain();
            var again = g.Shelf(Tab.Accessory);
            Assert.NotSame(shelf, again);
            var cell = again.GetCellBySkinAsset(hat)!;
            Assert.True(cell.SkinAsset!.IsUnlocked);
            Assert.True(((SkinShelfUiCellDefault)cell).Icon!.ActiveSelf);
            // Accessories are selected per row, so the cell's own row is asked for. The body shelf
            // below answers for row 0 although the cream cell sits in row 1, since it keeps one
            // selection for the whole shelf.
            Assert.Same(cell, again.GetSelectedCell(cell.shelfRow));
            Assert.Same(g.Shelf(Tab.Body).uiShelfCells[0, 1], g.Shelf(Tab.Body).GetSelectedCell(0));
            Assert.Equal(15, SkinSceneManager.Candidates(again).Count);
        });
    }

    [Fact]
    public void Every_body_has_its_shelf_cell_progression_bodies_sit_in_progression_columns_and_no_two_look_alike()
    {
        using var g = TestGame.ShippedWardrobe();
        // The database is loaded separately from the one the scene uses, so bodies and cells are
        // matched by skinId and not by reference.
        var db = new Wobble.Engine.Content.ContentLibrary(Wobble.Tests.Game.Levels.ShippedContent.Directory()).LoadRecord<SkinDataBase>("SkinDataBase", g.Rt);
        var shelf = g.Shelf(Tab.Body);
        var cells = new Dictionary<string, (SkinShelfUiCell Cell, SkinShelf.SkinTier Tier)>();
        // The first dimension is the column and the second the row; the tier belongs to the
        // column, so a cell takes it from c alone. Empty places and cells without a skin are
        // skipped, and TryAdd fails on a skin placed twice.
        for (int c = 0; c < shelf.uiShelfCells.GetLength(0); c++)
            for (int r = 0; r < shelf.uiShelfCells.GetLength(1); r++)
                if (shelf.uiShelfCells[c, r] is { SkinAsset: { } skin } cell)
                    Assert.True(cells.TryAdd(skin.skinId, (cell, shelf.skinColumnTiers[c])), $"{skin.skinId} has two places on the body shelf");

        var progression = db.skinProgressionBodies.Select(b => b.skinId).ToHashSet();
        foreach (var body in db.skinBodies)
        {
            Assert.True(cells.TryGetValue(body.skinId, out var place), $"{body.skinId} has no place on the body shelf");
            // a body the chapters hand out must not be sold or given for a video, nor the reverse
            Assert.Equal(progression.Contains(body.skinId), place.Tier == SkinShelf.SkinTier.Progression);
            Assert.NotNull(((SkinShelfUiCellDefault)place.Cell).imgIconLocked!.Sprite);
        }
        // Every body was found above, so equal counts also rule out a cell whose skin is not in
        // the database.
        Assert.Equal(db.skinBodies.Count, cells.Count);

        // each icon is its own picture: a record pointing at another body's fur or icon shows here
        var icons = db.skinBodies.Select(b => (b.skinId, Icon: b.icon!)).ToList();
        // Starting j at i + 1 compares each pair once and never an icon with itself.
        for (int i = 0; i < icons.Count; i++)
            for (int j = i + 1; j < icons.Count; j++)
                Assert.True(MeanDifference(icons[i].Icon, icons[j].Icon) > 0.02f, $"{icons[i].skinId} and {icons[j].skinId} look alike on the shelf");
    }

    /// <summary>
    /// Averages the absolute difference of red, green and blue over all pixels: 0 for equal
    /// colours, 1 for black against white. A change of 0.09 in one channel everywhere gives 0.03,
    /// just over the 0.02 asked for. Alpha is ignored, and the loops follow the size of a, so b
    /// must be at least as large.
    /// </summary>
    private static float MeanDifference(Wobble.Engine.Rendering.Texture a, Wobble.Engine.Rendering.Texture b)
    {
        float sum = 0;
        for (int y = 0; y < a.Height; y++)
            for (int x = 0; x < a.Width; x++)
            {
                var p = a.GetPixel(x, y);
                var q = b.GetPixel(x, y);
                sum += (MathF.Abs(p.R - q.R) + MathF.Abs(p.G - q.G) + MathF.Abs(p.B - q.B)) / 3f;
            }
        return sum / (a.Width * a.Height);
    }
}
