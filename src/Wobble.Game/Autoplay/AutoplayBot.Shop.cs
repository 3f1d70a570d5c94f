using System.Globalization;
using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Storage;
using Wobble.Engine.UI;
using Wobble.Game.Flow;
using Wobble.Game.Skins;
using Wobble.Game.UI;
using static Wobble.Game.Skins.SkinSceneManager;

namespace Wobble.Game.Autoplay;

public sealed partial class AutoplayBot
{
    /// <summary>Game seconds the bot waits for a screen before giving up on the shop.</summary>
    private const float ShopPatience = 8f;

    /// <summary>
    /// When the wallet affords the next coin unlock of the Cloth or the Accessory tab, opens the
    /// wardrobe from the main screen's button, buys one through the random-unlock button and goes
    /// back to Main, all by taps; returns the purchase as "shop TAB SKIN PRICE", or null when
    /// nothing was affordable or bought.
    /// </summary>
    public string? Shop()
    {
        var gc = Controller;
        if (gc.skinDataBase is not { } db) return null;
        int coins = Prefs.GetInt(StoreKeys.Coins, 0);
        Tab? tab = null;
        int price = 0;
        foreach (var (t, ladder) in new[] { (Tab.Cloth, db.priceListClothes), (Tab.Accessory, db.priceListAccessories) })
        {
            int index = Prefs.GetInt(StoreKeys.SkinPriceIndex(t.ToString()), 0);
            // the cheaper affordable tab, so both shelves fill
            if (index >= 0 && index < ladder.Count && coins >= ladder[index] && (tab is null || ladder[index] < price)) { tab = t; price = ladder[index]; }
        }
        if (tab is null) return null;

        // the main screen shows the wardrobe button a second after a level is wired
        if (!WaitFor(() => UIController.instance?.btnSkins is { } b && b.GameObject.ActiveInHierarchy && b.IsInteractable() && TakesTouch(b))) return null;
        TapUi((RectTransform)UIController.instance!.btnSkins!.Transform);
        if (!WaitFor(() => SkinSceneManager.instance is { Ready: true })) return null;
        var w = SkinSceneManager.instance!;
        Wait(0.4f); // the fade

        string? line = null;
        if (w.tabActive != tab) TapUi((RectTransform)w.btnTabsSkins[(int)tab].Transform);
        Step();
        if (w.btnRandomUnlock is { } button && button.GameObject.ActiveInHierarchy && w.coins >= w.priceToUnlock)
        {
            price = w.priceToUnlock;
            TapUi((RectTransform)button.Transform);
            if (WaitFor(() => !w.Running) && w.LastUnlocked is { } skin)
                line = string.Create(CultureInfo.InvariantCulture, $"shop {tab} {skin.skinId} {price}");
        }
        TapUi((RectTransform)w.btnBack!.Transform);
        // Main again, with the next level wired
        WaitFor(() => SkinSceneManager.instance is null && GameController.instance is { levelData: not null, Hamster: not null });
        return line;
    }

    private void Wait(float seconds)
    {
        for (float t = 0; t < seconds; t += Frame) Step();
    }

    private bool WaitFor(Func<bool> condition)
    {
        for (float t = 0; t < ShopPatience; t += Frame)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>Whether a tap at the button's centre reaches it (nothing in front, its screen taking touches).</summary>
    private bool TakesTouch(Button button)
    {
        Canvas.ForceUpdateCanvases(runtime);
        var hit = runtime.GetSystem<UiSystem>().RaycastTop(CentreOf((RectTransform)button.Transform));
        return hit is not null && hit.Transform.IsChildOf(button.Transform);
    }

    private Vector2 CentreOf(RectTransform rect)
    {
        var world = rect.WorldPointAt(new Vector2(0.5f, 0.5f));
        return new Vector2(world.X, runtime.ScreenHeight - world.Y);
    }

    /// <summary>A tap at the centre of a screen-space canvas element.</summary>
    private void TapUi(RectTransform rect)
    {
        Canvas.ForceUpdateCanvases(runtime);
        var at = CentreOf(rect);
        input.Press(at);
        Step();
        input.Release();
        Step();
    }
}
