using System.Numerics;
using Pellwick.SkinShelf;
using Wobble.Engine.Core;
using Wobble.Engine.Rendering;
using Wobble.Engine.Storage;
using Wobble.Engine.UI;
using Wobble.Game.Flow;
using Wobble.Game.Skins;
using Wobble.Tests.Game.Levels;

namespace Wobble.Tests;

// the shipped wardrobe, opened from the shipped Main as the player opens it
internal sealed partial class TestGame
{
    /// <summary>
    /// The shipped Main on a fresh store (past its first-launch wipe), <paramref name="seed"/>
    /// written to the store, then the wardrobe opened by tapping Main's wardrobe button and let
    /// settle past its set-up and fade.
    /// </summary>
    public static TestGame ShippedWardrobe(Action? seed = null, int width = 1280, int height = 720)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "wobble-wardrobe-" + Guid.NewGuid().ToString("N"));
        GameHost? host = null;
        var g = new TestGame(new LogCapture(quiet: false), () =>
        {
            host = new GameHost(dataDir, ShippedContent.Directory(), writeLogFile: false);
            host.Runtime.ScreenWidth = width;
            host.Runtime.ScreenHeight = height;
            return host.Runtime;
        }, useStore: false);
        g.host = host;
        g.cleanups.Add(() =>
        {
            try { Directory.Delete(dataDir, recursive: true); }
            catch (DirectoryNotFoundException) { }
        });
        host!.OpenMain();
        g.Run(2.6f); // the level's opening shows the main screen with its wardrobe button
        seed?.Invoke();
        g.OpenWardrobeFromMain();
        return g;
    }

    /// <summary>Taps Main's wardrobe button and waits past the wardrobe's set-up (0.2 s) and fade (0.3 s).</summary>
    public void OpenWardrobeFromMain()
    {
        var button = Gc.canvasMain!.GetComponentsInChildren<Button>(includeInactive: false)
            .First(b => b.GameObject.Name == "Skins");
        TapUi((RectTransform)button.Transform);
        Run(0.7f);
        Assert.True(Wardrobe.Ready, "the wardrobe did not open from Main's button");
    }

    public SkinSceneManager Wardrobe => SkinSceneManager.instance ?? throw new InvalidOperationException("the wardrobe is not open");
    public SkinShelfManager Shelves => Wardrobe.skinShelfManager!;
    public SkinShelf Shelf(SkinSceneManager.Tab tab) => Shelves.SkinShelves[(int)tab];

    /// <summary>The screen point (pixels, y down) at the centre of a canvas element, screen-space or world-space.</summary>
    public Vector2 ScreenCentre(RectTransform rect)
    {
        Canvas.ForceUpdateCanvases(Rt);
        var world = rect.WorldPointAt(new Vector2(0.5f, 0.5f));
        var canvas = Canvas.FindRootCanvas(rect)!;
        if (canvas.RenderMode == RenderMode.WorldSpace)
        {
            var s = Camera.Main!.WorldToScreenPoint(world);
            return new Vector2(s.X, s.Y);
        }
        return new Vector2(world.X, Rt.ScreenHeight - world.Y);
    }

    public void TapUi(RectTransform rect) => Tap(ScreenCentre(rect));

    public void TapCell(SkinShelfUiCell cell) => TapUi((RectTransform)cell.Transform);

    /// <summary>Seconds a random unlock of <paramref name="candidates"/> can take at most, plus a little.</summary>
    public float RunSeconds(int candidates) =>
        (Wardrobe.randomUnlockRunCycles * candidates + 2) * Wardrobe.randomRunTimeInterval + 0.5f;
}
