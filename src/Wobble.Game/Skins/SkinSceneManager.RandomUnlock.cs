using System.Collections;
using Pellwick.SkinShelf;
using Wobble.Engine.Core;
using Wobble.Engine.Scheduling;
using Wobble.Engine.Storage;
using Wobble.Engine.UI;
using Wobble.Game.Audio;
using Wobble.Game.Flow;
using Wobble.Game.Services;
using static Pellwick.SkinShelf.SkinShelf;

namespace Wobble.Game.Skins;

public sealed partial class SkinSceneManager
{
    /// <summary>Raised as the random run's frame reaches each candidate (the bot and tests watch it).</summary>
    public event Action<SkinShelfUiCell>? Visited;

    /// <summary>
    /// Buys a random coin skin of the current tab: pays the ladder's price, steps the price index,
    /// and runs the frame over the candidates until it rests on the pick, which is then owned and
    /// worn. Too few coins shakes the counter.
    /// </summary>
    public void RandomUnlock()
    {
        if (Running) return;
        if (coins < priceToUnlock)
        {
            coinUI?.Indicate(1.2f, 2, 0.2f);
            return;
        }
        var shelf = skinShelfManager?.ActiveSkinShelf;
        var cells = Candidates(shelf);
        // nothing left to buy (the button is hidden then): take no coins
        if (shelf is null || cells.Count == 0) return;

        coins -= priceToUnlock;
        Prefs.SetInt(StoreKeys.Coins, coins);
        coinUI?.UpdateCoins(coins, true, 1.2f, 0.03f);
        UpdateUnlockButtonState(coins);
        var indexKey = StoreKeys.SkinPriceIndex(tabActive.ToString());
        Prefs.SetInt(indexKey, Prefs.GetInt(indexKey, 0) + 1);

        StartCoroutine(nameof(RunFrameRunner), RunFrameRunner(cells));
        var a = Analytics.instance;
        a?.ContentUnlocked(shelf.name, shelf.GetNumberOfRandomlyUnlockedSkins());
        if (tabActive == Tab.Cloth)
        {
            a?.IncrementCoinClothUnlock();
            a?.IncrementAllClothUnlock();
        }
        else if (tabActive == Tab.Accessory)
        {
            a?.IncrementCoinAccessoryUnlock();
            a?.IncrementAllAccessoryUnlock();
        }
    }

    /// <summary>The coin cells of <paramref name="shelf"/> not yet owned, column by column, top row first.</summary>
    public static List<SkinShelfUiCell> Candidates(SkinShelf? shelf)
    {
        if (shelf is null) return new List<SkinShelfUiCell>();
        var rows = Enumerable.Range(shelf.firstToolIndex, shelf.skinRows.Count).ToList();
        return shelf.GetRandomlyUnlockableSkinCells(new List<SkinTier> { SkinTier.Default }, rows);
    }

    /// <summary>
    /// The run: C − 1 full passes over the candidates and a last one that stops on the pick, T
    /// seconds per visit; each visited cell flashes its back and wobbles its lock.
    /// </summary>
    public IEnumerator RunFrameRunner(List<SkinShelfUiCell> uiCells)
    {
        Running = true;
        if (btnRandomUnlock is not null) btnRandomUnlock.Enabled = false;
        randomCellSelectionFrame?.GameObject.SetActive(true);
        Sfx.Play(SoundNames.DrumRoll, 0.7f);
        int n = uiCells.Count;
        int picked = Rng.Range(0, n);
        int extra = n > 1 ? 1 : 0;
        float t = randomRunTimeInterval;
        for (int j = 0; j < randomUnlockRunCycles; j++)
        {
            int visits = j == randomUnlockRunCycles - 1 ? picked + extra : n;
            for (int i = 0; i < visits; i++)
            {
                var cell = uiCells[i];
                var back = BackOf(cell);
                var was = back?.Color ?? Color.White;
                if (back is not null) back.Color = colorRandomFrame;
                if (LockOf(cell) is { } lockObject)
                {
                    lockObject.LocalScale = new System.Numerics.Vector3(1.2f);
                    lockObject.LocalEulerAngles = new System.Numerics.Vector3(0f, 0f, 20f);
                    StartCoroutine(IE_Unwobble(lockObject, t));
                }
                if (randomCellSelectionFrame is { } frame)
                {
                    frame.SetParent(cell.Transform, false);
                    frame.SetAsFirstSibling();
                    frame.LocalPosition = System.Numerics.Vector3.Zero;
                    frame.LocalRotation = System.Numerics.Quaternion.Identity;
                    frame.LocalScale = System.Numerics.Vector3.One;
                    frame.OffsetMin = System.Numerics.Vector2.Zero;
                    frame.OffsetMax = System.Numerics.Vector2.Zero;
                }
                Sfx.Play(SoundNames.WardrobeClick, 0.6f);
                Visited?.Invoke(cell);
                yield return new WaitForSeconds(t);
                if (back is not null && back.IsAlive) back.Color = was;
            }
        }
        if (randomCellSelectionFrame is { } f)
        {
            f.SetParent(Transform, false);
            f.GameObject.SetActive(false);
        }
        var pickedCell = uiCells[picked];
        if (pickedCell.SkinAsset is { } skin)
        {
            skin.SetUnlocked(true);
            LastUnlocked = skin;
            Sfx.Play(SoundNames.RewardFanfare, 0.8f);
        }
        pickedCell.Select();
        UpdateUnlockButtonState(coins);
        if (btnRandomUnlock is not null) btnRandomUnlock.Enabled = true;
        Running = false;
    }

    private static IEnumerator IE_Unwobble(Transform lockObject, float seconds)
    {
        yield return new WaitForSeconds(seconds);
        if (!lockObject.IsAlive) yield break;
        lockObject.LocalScale = System.Numerics.Vector3.One;
        lockObject.LocalEulerAngles = System.Numerics.Vector3.Zero;
    }

    /// <summary>The cell's back image: its own, else the image of its first child that is not a frame.</summary>
    private Image? BackOf(SkinShelfUiCell cell) =>
        cell is SkinShelfUiCellDefault { imgBack: { } b } ? b : FirstOwnChild(cell, 0)?.GameObject.GetComponent<Image>();

    /// <summary>The cell's lock: its own, else its second child that is not a frame.</summary>
    private Transform? LockOf(SkinShelfUiCell cell) =>
        cell is SkinShelfUiCellDefault { Lock: { } l } ? l.Transform : FirstOwnChild(cell, 1);

    // the cell's children of its own, skipping the random frame and the shelf's selection frames
    private Transform? FirstOwnChild(SkinShelfUiCell cell, int index)
    {
        int k = 0;
        foreach (var child in cell.Transform.Children)
        {
            if (child == randomCellSelectionFrame || cell.shelf?.selectionFrames.Contains(child) == true) continue;
            if (k++ == index) return child;
        }
        return null;
    }
}
