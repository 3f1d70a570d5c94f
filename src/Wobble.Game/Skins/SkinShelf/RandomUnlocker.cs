/*
 * Runs a roulette over locked skin cells: a frame hops from cell to cell, stops on a pick drawn
 * beforehand, and that cell's skin is unlocked and selected. Awake restores the stored count
 * before the first button refresh, because the count selects the price shown. A click collects the
 * candidates and hands that list to a coroutine, which raises the count, unlocks the skin and
 * refreshes the buttons again.
 */
using System.Collections;
using System.Globalization;
using Wobble.Engine.Core;
using Wobble.Engine.Scheduling;
using Wobble.Engine.Storage;
using Wobble.Engine.UI;
using Wobble.Game.Flow;
using static Pellwick.SkinShelf.SkinShelf;

namespace Pellwick.SkinShelf;

/// <summary>
/// The shelf kit's own random unlocker, with its price list and stored count. It asks the active
/// shelf for candidates with no rows, so it finds none and keeps its button hidden; the wardrobe
/// sells skins through <see cref="Wobble.Game.Skins.SkinSceneManager.RandomUnlock"/> instead.
/// </summary>
public sealed class RandomUnlocker : Behaviour
{
    public List<SkinTier> randomlyUnlockableSkinTiers = new() { SkinTier.Default };
    public Button? randomUnlockButton;
    public GameObject? randomUnlockDisabledButton;
    public List<Text> randomUnlockPriceTexts = new();
    public List<int> randomUnlockPrices = new();
    public int randomUnlockRunCycles = 2;
    /// <summary>Seconds per visited cell.</summary>
    public float randomRunTimeInterval = 0.1f;
    public RectTransform? skinCellSelectionFrame;
    [NonSerialized] public SkinShelfManager? skinShelfManager;
    [NonSerialized] public int _numerOfRandomUnlocks;

    /// <summary>Unlocks so far, kept within the price list and stored as it changes.</summary>
    public int NumerOfRandomUnlocks
    {
        get => _numerOfRandomUnlocks;
        set
        {
            // The ceiling is the last price index, so the last price repeats once reached: with 3
            // prices, assigning 3 stores 2. An empty list gives 0.
            _numerOfRandomUnlocks = Math.Clamp(value, 0, Math.Max(0, randomUnlockPrices.Count - 1));
            Prefs.SetInt(StoreKeys.RandomUnlockCount, _numerOfRandomUnlocks);
        }
    }

    public int CurrentUnlockPrice => randomUnlockPrices.Count > 0 ? randomUnlockPrices[NumerOfRandomUnlocks] : 0;

    protected override void Awake()
    {
        skinShelfManager = GetComponent<SkinShelfManager>();
        randomUnlockButton?.OnClick.AddListener(OnRandomUnlockButton);
        // Going through the setter clamps a stored count that exceeds the current price list, and
        // writes it back, before it is used as an index.
        NumerOfRandomUnlocks = Prefs.GetInt(StoreKeys.RandomUnlockCount, 0);
        UpdateRandomUnlockButton();
    }

    private void UpdateRandomUnlockButton()
    {
        foreach (var label in randomUnlockPriceTexts) label.Value = CurrentUnlockPrice.ToString(CultureInfo.InvariantCulture);
        if (GetUnlockableSkinShelfCells().Count == 0) SetRandomUnlockButtonVisible(false);
        else SetRandomUnlockButtonActive(false);
    }

    private List<SkinShelfUiCell> GetUnlockableSkinShelfCells() =>
        skinShelfManager?.ActiveSkinShelf?.GetRandomlyUnlockableSkinCells(randomlyUnlockableSkinTiers, new List<int>()) ?? new List<SkinShelfUiCell>();

    private void OnRandomUnlockButton()
    {
        var cells = GetUnlockableSkinShelfCells();
        if (cells.Count > 0) StartCoroutine(RunFrameRunner(cells));
    }

    /// <summary>
    /// Needs a non-empty list, which the click handler checks.
    /// </summary>
    private IEnumerator RunFrameRunner(List<SkinShelfUiCell> cells)
    {
        SetRandomUnlockButtonActive(false);
        skinCellSelectionFrame?.GameObject.SetActive(true);
        // Drawn before the animation, so the frame's last stop can be made to match it.
        int picked = Rng.Range(0, cells.Count);
        for (int j = 0; j < randomUnlockRunCycles; j++)
        {
            // Full passes come first and the last one ends on the pick: 5 cells, 2 cycles and pick
            // 2 give 5 + 3 = 8 stops, 0.8 s at 0.1 s each.
            int n = j == randomUnlockRunCycles - 1 ? picked + 1 : cells.Count;
            for (int i = 0; i < n; i++)
            {
                skinCellSelectionFrame?.SetParent(cells[i].Transform, false);
                yield return new WaitForSeconds(randomRunTimeInterval);
            }
        }
        NumerOfRandomUnlocks++;
        skinCellSelectionFrame?.GameObject.SetActive(false);
        var cell = cells[picked];
        // Must precede the button refresh below, which counts only cells whose skin is still
        // locked.
        cell.SkinAsset?.SetUnlocked(true);
        cell.UpdateView();
        cell.Select();
        UpdateRandomUnlockButton();
    }

    /// <summary>
    /// Swaps the two buttons so that one shows at a time, whereas SetRandomUnlockButtonVisible
    /// shows or hides both together.
    /// </summary>
    private void SetRandomUnlockButtonActive(bool active)
    {
        randomUnlockButton?.GameObject.SetActive(active);
        randomUnlockDisabledButton?.SetActive(!active);
    }

    private void SetRandomUnlockButtonVisible(bool visible)
    {
        randomUnlockButton?.GameObject.SetActive(visible);
        randomUnlockDisabledButton?.SetActive(visible);
    }

    private void OnActiveSkinShelfChange() => UpdateRandomUnlockButton();

    private void OnNewToolUnlock() => UpdateRandomUnlockButton();
}
