using Wobble.Engine.Core;
using Wobble.Engine.Storage;
using Wobble.Engine.UI;
using Wobble.Game.Flow;
using Wobble.Game.Skins;

namespace Pellwick.SkinShelf;

/// <summary>
/// A place of a shelf on its canvas: the skin it shows, its display models in the slot behind it,
/// and the button the player taps. An owned cell's button selects it (wears the skin).
/// </summary>
/// <remarks>
/// Cell templates keep their back image as child 0 and their lock as child 1 (the random unlock
/// flashes and wobbles them) and have four children of their own, so a cell holding the
/// selection frame has five.
/// </remarks>
public class SkinShelfUiCell : Behaviour
{
    /// <summary>Children of a cell with the selection frame in it.</summary>
    public const int ChildrenWithFrame = 5;

    [NonSerialized] public SkinShelf? shelf;
    /// <summary>Grid row plus the shelf's first tool index: the row number of stored keys.</summary>
    [NonSerialized] public int shelfRow;
    [NonSerialized] public GameObject? activeSkinObject;
    [NonSerialized] public GameObject? inactiveSkinObject;
    [NonSerialized] public Button? selectButton;
    private SkinAsset? skinAsset;
    private Action? select;

    public SkinAsset? SkinAsset => skinAsset;

    /// <summary>The stored key of this cell's selection.</summary>
    public string SelectionKey => StoreKeys.SelectionRow(shelf?.name ?? "", shelfRow);

    public virtual void Initialize(SkinShelf shelf, int shelfRow, SkinAsset skinAsset, GameObject? active, GameObject? inactive)
    {
        this.shelf = shelf;
        this.shelfRow = shelfRow;
        this.skinAsset = skinAsset;
        activeSkinObject = active;
        inactiveSkinObject = inactive;
        selectButton = GameObject.GetComponentInChildren<Button>(includeInactive: true);
    }

    /// <summary>Shows the display model for the owned state; an owned cell's button then only selects.</summary>
    public virtual void UpdateView()
    {
        bool owned = skinAsset?.IsUnlocked ?? false;
        if (activeSkinObject is { IsAlive: true } a) a.SetActive(owned);
        if (inactiveSkinObject is { IsAlive: true } i) i.SetActive(!owned);
        if (owned && selectButton is not null)
        {
            select ??= Select;
            selectButton.OnClick.RemoveAllListeners();
            selectButton.OnClick.AddListener(select);
        }
    }

    /// <summary>Wears this skin and moves the frame here; on a deselectable shelf, tapping the worn skin takes it off.</summary>
    public void Select()
    {
        if (shelf is null || skinAsset is null) return;
        if (shelf.deselectable && Prefs.GetString(SelectionKey, "") == skinAsset.skinId && Transform.ChildCount == ChildrenWithFrame)
        {
            Deselect();
            UpdateView();
            return;
        }
        Prefs.SetString(SelectionKey, skinAsset.skinId);
        if (skinAsset.category.Length > 0) Prefs.SetString(skinAsset.category, skinAsset.skinId);
        shelf.SetSelection(this, shelfRow - shelf.firstToolIndex);
        UpdateView();
    }

    /// <summary>Takes the skin off: forgets the row's selection and the worn skin of its kind, hides the frame.</summary>
    public void Deselect()
    {
        if (shelf is null || skinAsset is null) return;
        Prefs.DeleteKey(SelectionKey);
        if (skinAsset.category.Length > 0) Prefs.DeleteKey(skinAsset.category);
        shelf.ReleaseSelection(shelfRow - shelf.firstToolIndex);
    }
}
