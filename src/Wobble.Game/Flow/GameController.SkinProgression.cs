using Wobble.Engine.Storage;
using Wobble.Game.Progression;
using Wobble.Game.Skins;

namespace Wobble.Game.Flow;

// The order in which skins earned in play are offered: bodies by the rescue scene, accessories by
// the reward reveal. One stored counter per wardrobe tab says how many were offered so far.
public sealed partial class GameController
{
    /// <summary>Progression skins of the tab offered so far, declined ones included.</summary>
    public static int GetSkinProgressionIndex(SkinSceneManager.Tab skinTab) =>
        Prefs.GetInt(StoreKeys.SkinProgressionIndex(skinTab.ToString()), 0);

    public static void SetSkinProgressionIndex(SkinSceneManager.Tab skinTab, int index) =>
        Prefs.SetInt(StoreKeys.SkinProgressionIndex(skinTab.ToString()), index);

    public static void IncrementSkinProgressionIndex(SkinSceneManager.Tab skinTab) =>
        SetSkinProgressionIndex(skinTab, GetSkinProgressionIndex(skinTab) + 1);

    /// <summary>
    /// The next body to offer: the list in authored order (owned or not) while the counter is
    /// inside it, then the first body of the list still locked; none when all are owned.
    /// </summary>
    public SkinAsset? GetSkinProgressionBody(int indexShift)
    {
        var list = skinDataBase?.skinProgressionBodies;
        if (list is null) return null;
        int i = GetSkinProgressionIndex(SkinSceneManager.Tab.Body) + indexShift;
        if (i >= 0 && i < list.Count) return list[i];
        foreach (var s in list)
            if (!s.IsUnlocked) return s;
        return null;
    }

    /// <summary>
    /// The next accessory to offer: the list in authored order while the counter is inside it,
    /// then the locked accessory declined least often (the earliest of equals).
    /// </summary>
    public SkinAsset? GetSkinProgressionAccessory()
    {
        var list = skinDataBase?.skinProgressionAccessories;
        if (list is null) return null;
        int i = GetSkinProgressionIndex(SkinSceneManager.Tab.Accessory);
        if (i >= 0 && i < list.Count) return list[i];
        SkinAsset? best = null;
        int bound = 100000;
        foreach (var s in list)
        {
            if (s.IsUnlocked) continue;
            int skips = s.SkipCount;
            if (skips < bound)
            {
                bound = skips;
                best = s;
            }
        }
        return best;
    }

    public ProgressionSkinUnlocker? GetProgressionAccessoryUnlocker() => progressionAccessoryUnlocker;

    /// <summary>Records a skin handed out by progression (appended, duplicates kept).</summary>
    public void AddSkinToUIUnlockList_Notify(SkinAsset skin)
    {
        ArgumentNullException.ThrowIfNull(skin);
        AddSkinToUIUnlockList_Notify(skin.skinId);
    }
}
