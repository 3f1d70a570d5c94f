using Wobble.Game.Services;
using Wobble.Game.Skins;

namespace Pellwick.SkinShelf;

/// <summary>A cell unlocked by watching a rewarded video: a locked one's button asks for the video.</summary>
public sealed class SkinShelfUiCellReward : SkinShelfUiCellDefault
{
    private Action? showReward;

    public override void UpdateView()
    {
        base.UpdateView();
        if (SkinAsset is { IsUnlocked: false } && selectButton is not null)
        {
            showReward ??= ShowReward;
            // one offer per button, however often the view is refreshed
            selectButton.OnClick.RemoveListener(showReward);
            selectButton.OnClick.AddListener(showReward);
        }
    }

    /// <summary>Asks for a video with <see cref="Unlock"/> as its reward; nothing happens when none is ready.</summary>
    public void ShowReward()
    {
        if (Ads.Instance is { } ads && ads.ShowReward(Unlock))
            SkinSceneManager.instance?.OnRewardCellClicked();
    }

    /// <summary>The reward arrived: own the skin, wear it, report it.</summary>
    public void Unlock()
    {
        if (showReward is not null) selectButton?.OnClick.RemoveListener(showReward);
        if (SkinAsset is null) return;
        SkinAsset.SetUnlocked(true);
        UpdateView();
        Select();
        SkinSceneManager.instance?.OnRewardCellWatched();
    }
}
