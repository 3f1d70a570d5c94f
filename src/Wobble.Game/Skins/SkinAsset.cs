using Wobble.Engine.Core;
using Wobble.Engine.Rendering;
using Wobble.Engine.Storage;
using Wobble.Game.Flow;

namespace Wobble.Game.Skins;

/// <summary>
/// One skin: a body material, a cloth texture or an accessory template. Whether it is owned is
/// read from the store once, on first use after loading, and then kept in memory.
/// </summary>
public sealed class SkinAsset : Asset
{
    public const string SKIN_ID_FORMAT = StoreKeys.SkinOwnedFormat;

    public string skinId = "";
    /// <summary>The store key of the worn skin of this kind, e.g. "Skin.Body".</summary>
    public string category = "";
    public GameObject? unlockedPrefab;
    public GameObject? lockedPrefab;
    /// <summary>What is put on the hamster: a material (body), a texture (cloth) or a template with an <see cref="Accessory"/>.</summary>
    public object? actualGameplayPrefab;
    public Texture? icon;
    public bool calendarUnlockable;
    public int unlockDay;

    private bool? unlocked;

    private string OwnedKey => StoreKeys.SkinOwned(skinId);

    /// <summary>Owned when the stored flag is greater than 0.</summary>
    public bool IsUnlocked => unlocked ??= Prefs.GetInt(OwnedKey, 0) > 0;

    public void SetUnlocked(bool value)
    {
        unlocked = value;
        Prefs.SetInt(OwnedKey, value ? 1 : 0);
    }

    /// <summary>Reads the owned flag again, as loading the record does.</summary>
    public void Reload() => unlocked = null;

    public int SkipCount
    {
        get => Prefs.GetInt(StoreKeys.SkinSkipCount(skinId), 0);
        set => Prefs.SetInt(StoreKeys.SkinSkipCount(skinId), value);
    }
}
