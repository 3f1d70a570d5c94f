using Wobble.Engine.Core;
using Wobble.Engine.Storage;
using Wobble.Engine.Tweens;
using Wobble.Game.Haptics;
using Wobble.Game.UI;

namespace Wobble.Tests;

// a copy of the main canvas template, with the vibration controller it reads
internal sealed partial class TestGame
{
    private MainCanvasTemplate.Parts? parts;

    public MainCanvasTemplate.Parts Parts => parts ?? throw new InvalidOperationException("no main canvas: start from TestGame.WithScreens");
    public UIController UI => Parts.UI;
    public Vibro_Controller? Vibro { get; private set; }

    /// <summary>The main canvas template instantiated and one frame run.</summary>
    public static TestGame WithScreens(int width = 1280, int height = 720, bool vibro = true, Action<IPreferences>? seed = null)
    {
        var g = new TestGame(width, height, seed);
        if (vibro) g.Vibro = new GameObject("Vibro").AddComponent<Vibro_Controller>();
        g.parts = MainCanvasTemplate.Instantiate();
        g.Rt.Step(Frame);
        return g;
    }

    public bool IsTweening(object target) => Rt.GetSystem<TweenSystem>().IsTweening(target);
}
