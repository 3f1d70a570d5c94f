using Wobble.Engine.Content;
using Wobble.Engine.Core;
using Wobble.Engine.UI;
using Wobble.Game.Progression;

namespace Wobble.Game.UI;

/// <summary>
/// The main canvas is the content template "template:MainCanvas" (content/templates/MainCanvas.json):
/// the main and game screens, the joystick, the road map, the focus circle, the fade, the debug
/// window, the desktop overlays and the pause menu, wired to their components. The Main scene
/// places it; the screen sandboxes and the tests copy it from here. Its layout is authored for a
/// 1080×1920 reference area that the scaler keeps fully visible, so it holds from 16:9 landscape
/// to 9:16 portrait.
/// </summary>
public static class MainCanvasTemplate
{
    public const string TemplateName = "MainCanvas";

    /// <summary>The content folder to take the template from; null finds the "content" folder beside the program or above the working directory.</summary>
    public static string? ContentDirectory { get; set; }

    /// <summary>The parts of a copy of the canvas, for the game controller's references and for tests.</summary>
    public sealed class Parts
    {
        public required GameObject Root { get; init; }
        public required Canvas Canvas { get; init; }
        public required UIController UI { get; init; }
        public required EventSystem EventSystem { get; init; }
        public required ProgressBarUI ProgressBar { get; init; }
        public required CoinUI Coins { get; init; }
        public required ProgressionUI RoadMap { get; init; }
        public required DebugMode Debug { get; init; }
        public required PauseMenu Pause { get; init; }
        public required GameObject RestartButton { get; init; }
    }

    /// <summary>A live copy of the canvas under <paramref name="parent"/> (or at the root of the active scene).</summary>
    public static Parts Instantiate(Transform? parent = null)
    {
        var template = ContentLibrary.Open(FindContentDirectory()).GetTemplate(TemplateName);
        var copy = GameObject.Instantiate(template, parent);
        copy.Name = TemplateName;
        return Find(copy);
    }

    /// <summary>The parts of a canvas made from the template.</summary>
    public static Parts Find(GameObject root)
    {
        T Need<T>() where T : class => root.GetComponentInChildren<T>(includeInactive: true)
            ?? throw new InvalidOperationException($"the main canvas '{root.Name}' has no {typeof(T).Name}; check content/templates/{TemplateName}.json");
        var ui = Need<UIController>();
        return new Parts
        {
            Root = root,
            Canvas = Need<Canvas>(),
            UI = ui,
            EventSystem = Need<EventSystem>(),
            ProgressBar = Need<ProgressBarUI>(),
            Coins = Need<CoinUI>(),
            RoadMap = Need<ProgressionUI>(),
            Debug = Need<DebugMode>(),
            Pause = Need<PauseMenu>(),
            RestartButton = ui.btnReplay?.GameObject
                ?? throw new InvalidOperationException($"the main canvas's UIController has no btnReplay; set it in content/templates/{TemplateName}.json"),
        };
    }

    /// <summary>The content folder in use: <see cref="ContentDirectory"/>, else the nearest one holding templates/MainCanvas.json.</summary>
    public static string FindContentDirectory() =>
        ContentDirectory ?? ContentLibrary.FindContentDirectory($"templates/{TemplateName}.json", "MainCanvasTemplate.ContentDirectory");
}
