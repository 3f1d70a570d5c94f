using Wobble.Engine.Core;
using Wobble.Game.UI;

namespace Wobble.Game.Game;

/// <summary>
/// Builds the main canvas (screens, joystick, road map, bar, coins, overlays) under this object
/// when it wakes, and hands its parts to the game controller's interface references, before
/// the controller starts.
/// </summary>
public sealed class MainCanvasMount : Behaviour
{
    public GameController? gameController;

    [NonSerialized] public MainCanvasBuilder.Parts? parts;

    protected override void Awake()
    {
        var p = MainCanvasBuilder.Build(Transform);
        parts = p;
        var gc = gameController ?? GameController.instance;
        if (gc is null)
        {
            Log.Error("main canvas: no game controller to wire; set gameController of MainCanvasMount");
            return;
        }
        gc.canvasMain = p.Canvas;
        gc.eventSystemUI = p.EventSystem;
        gc.progressUI = p.RoadMap;
        gc.progressBarUI = p.ProgressBar;
        gc.coinUI = p.Coins;
        gc.restartBtn = p.RestartButton;
    }
}
