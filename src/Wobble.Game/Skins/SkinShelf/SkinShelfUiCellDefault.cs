using Wobble.Engine.Core;
using Wobble.Engine.UI;
using Wobble.Game.Skins;

namespace Pellwick.SkinShelf;

/// <summary>A cell bought with coins (or granted by progression): its icon when owned, its lock when not.</summary>
public class SkinShelfUiCellDefault : SkinShelfUiCell
{
    public Color colorLocked = new(0.55f, 0.55f, 0.62f);
    public Color colorUnlocked = Color.White;
    public Image? imgBack;
    public Image? imgLock;
    public Image? imgIcon;
    /// <summary>Shown when owned.</summary>
    public GameObject? Icon;
    /// <summary>Shown when not owned.</summary>
    public GameObject? Lock;
    /// <summary>A dimmed picture of the skin inside the lock, so a locked cell still says what it holds.</summary>
    public Image? imgIconLocked;

    public override void Initialize(SkinShelf shelf, int shelfRow, SkinAsset skinAsset, GameObject? active, GameObject? inactive)
    {
        base.Initialize(shelf, shelfRow, skinAsset, active, inactive);
        if (imgIcon is not null) imgIcon.Sprite = skinAsset.icon;
        if (imgIconLocked is not null) imgIconLocked.Sprite = skinAsset.icon;
    }

    public override void UpdateView()
    {
        base.UpdateView();
        bool owned = SkinAsset?.IsUnlocked ?? false;
        if (imgBack is not null) imgBack.Color = owned ? colorUnlocked : colorLocked;
        Lock?.SetActive(!owned);
        Icon?.SetActive(owned);
        SkinSceneManager.instance?.UpdateActorLook();
    }
}
