/*
 * Keeps two separate focus indices, one for the shelf and one for the tab group. Setting the shelf
 * index passes the matching shelf to the manager as its active one; setting the group index dims
 * the old tab, then highlights the new one and puts it on its first page.
 */
using Wobble.Engine.Core;
using Wobble.Engine.UI;

namespace Pellwick.SkinShelf;

/// <summary>Which shelf and which tab group have the focus; the focused tab is drawn on top with its first dot.</summary>
public sealed class SkinShelfPager : Behaviour
{
    public List<SkinShelfTab> tabs = new();
    public SkinShelfManager? skinShelfManager;
    // kept for content; no behaviour reads them
    public GameObject? pagerDotPrefab;
    public GameObject? tabButtonPrefab;
    public Text? shelfNameLabel;
    public Button? btnNextPage;
    public Button? btnPrevPage;
    public Wobble.Engine.Rendering.Camera? shelfCamera;
    public float cameraTransitionDuration = 0.3f;
    public Wobble.Engine.Tweens.Ease cameraTransitionEase = Wobble.Engine.Tweens.Ease.OutCubic;
    public float minimalHorizontalSwipeDistance = 50f;
    public float maximalSwipeTime = 0.5f;

    private int shelfIndex;
    /// <summary>
    /// -1 means no tab has the focus, as before the first set or when there are no tabs.
    /// </summary>
    private int groupIndex = -1;

    public int CurrentFocusSkinShelfIndex
    {
        get => shelfIndex;
        set
        {
            // Stored even when out of range; the manager then keeps its previous active shelf.
            shelfIndex = value;
            if (skinShelfManager is { } m && value >= 0 && value < m.SkinShelves.Count) m.ActiveSkinShelf = m.SkinShelves[value];
        }
    }

    public int CurrentFocusSkinShelfGroupIndex
    {
        get => groupIndex;
        set
        {
            if (tabs.Count == 0) { groupIndex = -1; return; }
            if (groupIndex >= 0 && groupIndex < tabs.Count) tabs[groupIndex].SetActive(false, true);
            // With 3 tabs, 7 becomes 2 and -4 becomes 0.
            groupIndex = Math.Clamp(value, 0, tabs.Count - 1);
            var tab = tabs[groupIndex];
            tab.SetActive(true, true);
            // Must follow SetActive, which resets the selected dot to -1 and hides the selector.
            tab.SetPage(0);
            tab.Transform.SetAsLastSibling();
        }
    }

    public SkinShelfTab? CurrentFocusTab => groupIndex >= 0 && groupIndex < tabs.Count ? tabs[groupIndex] : null;
}
