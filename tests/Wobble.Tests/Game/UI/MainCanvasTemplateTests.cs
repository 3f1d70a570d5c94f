/*
 * Checks the main canvas template and its wiring to the game controller. One test walks the public
 * fields of the canvas components by reflection and requires their references to stay inside the
 * instantiated copy. Others press the debug window's buttons and read the coin counter, and the
 * last builds the Main scene and compares the controller's references with the parts found on its
 * canvas.
 */
using System.Reflection;
using Wobble.Engine.Content;
using Wobble.Engine.Core;
using Wobble.Engine.UI;
using Wobble.Game.Flow;
using Wobble.Game.UI;
using Xunit;

namespace Wobble.Tests.Game.UI;

public class MainCanvasTemplateTests
{

    [Fact]
    public void EveryReferenceOfTheCanvasComponentsPointsIntoTheCopy()
    {
        using var f = TestGame.WithScreens();
        var root = f.Parts.Root.Transform;
        var holders = new Behaviour[]
        {
            f.UI, f.Parts.ProgressBar, f.Parts.Coins, f.Parts.RoadMap, f.Parts.Debug,
            f.Parts.Root.GetComponentInChildren<ReviewToastOverlay>(true)!,
            f.Parts.Root.GetComponentInChildren<MediationTestOverlay>(true)!,
            f.Parts.Root.GetComponentInChildren<AdVideoOverlay>(true)!,
        };
        // fields the canvas leaves empty on purpose: the bar has no percent text nor extra sprites
        var unset = new HashSet<string> { "ProgressBarUI.txtPercent" };
        // Reflection picks up new public fields without a change here. A component or object field
        // left empty by design must be listed in the set above, as type name, dot, field name, or
        // the test fails.
        foreach (var h in holders)
        {
            foreach (var field in h.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public))
            {
                // Fields marked as not serialized are skipped, because the template is not
                // expected to fill them.
                if (field.IsDefined(typeof(NonSerializedAttribute))) continue;
                var v = field.GetValue(h);
                string name = h.GetType().Name + "." + field.Name;
                // Each value becomes a list of transforms to check. An array of components gives
                // one entry per element, with empty slots kept as null, and a null reference field
                // gives a single null, so both fail below with the field's name. Numbers, strings
                // and other plain values give an empty list and pass.
                var refs = v switch
                {
                    GameObject g => new[] { g.Transform },
                    Component c => new[] { c.Transform },
                    Array a when typeof(Component).IsAssignableFrom(field.FieldType.GetElementType()) =>
                        a.Cast<Component?>().Select(c => c?.Transform).ToArray(),
                    null when !unset.Contains(name) && (typeof(Component).IsAssignableFrom(field.FieldType) || field.FieldType == typeof(GameObject)) =>
                        new Transform?[] { null },
                    _ => Array.Empty<Transform?>(),
                };
                foreach (var t in refs)
                {
                    Assert.True(t is not null, $"{name} is not set in the template");
                    // The root itself counts as inside, and is compared separately from its
                    // descendants.
                    Assert.True(t == root || t!.IsChildOf(root), $"{name} points outside the copy, at '{t!.GameObject.Path}'");
                }
            }
        }
        Assert.Equal(10, f.Parts.Debug.btnDigits.Length);
        Assert.NotNull(f.UI.spVibroOn);
        Assert.NotNull(f.UI.spVibroOff);
    }

    [Fact]
    public void TheDebugKeysTypeAndStepTheSkin()
    {
        using var f = TestGame.WithScreens();
        var debug = f.Parts.Debug;
        debug.ShowDebugWindow();
        // Digits append on the right: 2 then 1 reads 21, backspace leaves 2, and 0 makes it 20.
        debug.btnDigits[2].Press();
        debug.btnDigits[1].Press();
        Assert.Equal("21", debug.LevelField);
        debug.btnBackspace!.Press();
        debug.btnDigits[0].Press();
        Assert.Equal("20", debug.txtLevel!.Value);
        debug.btnClear!.Press();
        Assert.Equal("_", debug.txtLevel.Value);
        // Two steps forward and one back must leave the skin field at 1.
        debug.btnNextSkin!.Press();
        debug.btnNextSkin.Press();
        debug.btnPrevSkin!.Press();
        Assert.Equal("1", debug.txtSkin!.Value);
    }

    [Fact]
    public void TheCoinCounterOpensOnTheStoredBalance()
    {
        using var f = TestGame.WithScreens(seed: s => s.SetInt(StoreKeys.Coins, 57));
        Assert.Equal(57, f.Parts.Coins.Shown);
    }

    [Fact]
    public void TheMainSceneWiresTheGameControllerToItsCanvas()
    {
        using var rt = new Runtime();
        var library = new ContentLibrary(RepoPaths.Content);
        // Both checks return a list of problems, so empty means the content is sound enough to
        // build from.
        Assert.Empty(library.CheckTemplate(MainCanvasTemplate.TemplateName));
        Assert.Empty(library.CheckScene("Main"));
        library.BuildScene("Main", rt);
        var gc = GameObject.Find("GameController")!.GetComponent<GameController>()!;
        var canvas = MainCanvasTemplate.Find(gc.canvasMain!.GameObject);
        // Reference equality matters here: an equal-looking component from another copy of the
        // canvas would not do.
        Assert.Same(canvas.EventSystem, gc.eventSystemUI);
        Assert.Same(canvas.RoadMap, gc.progressUI);
        Assert.Same(canvas.ProgressBar, gc.progressBarUI);
        Assert.Same(canvas.Coins, gc.coinUI);
        Assert.Same(canvas.RestartButton, gc.restartBtn);
    }
}
