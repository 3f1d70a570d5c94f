using Wobble.Engine.Core;
using Wobble.Engine.Input;
using Wobble.Engine.Services;
using Wobble.Engine.UI;
using Wobble.Game.Flow;

namespace Wobble.Game.UI;

/// <summary>
/// The desktop's pause menu: Escape (or the gamepad's start button) during a level pauses the
/// runtime, so physics, routines, tweens and game time all stand still, and shows resume, restart,
/// settings and quit. Escape again resumes. Panels that have their own Escape (the video, the debug window,
/// the ad test screen) take it first; the menu does not open over them.
/// </summary>
public sealed class PauseMenu : Behaviour
{
    /// <summary>The menu's panel (a child of this object), shown while paused.</summary>
    public GameObject? panel;
    public Button? btnResume;
    public Button? btnRestart;
    public Button? btnQuit;
    /// <summary>The debug window: while it is open, Escape is its own.</summary>
    public DebugMode? debugMode;

    [NonSerialized] public bool opened;

    // the event system is switched off during a loss or a restart; the menu's buttons need it
    private EventSystem? touchesForced;

    protected override bool UpdatesWhilePaused => true;

    protected override void Awake()
    {
        if (panel is not null) panel.SetActive(false);
        btnResume?.OnClick.AddListener(Resume);
        btnRestart?.OnClick.AddListener(RestartLevel);
        btnQuit?.OnClick.AddListener(Quit);
    }

    protected override void OnDestroy()
    {
        // a menu that goes with its scene leaves nothing paused behind
        if (opened) GameObject.Runtime.Paused = false;
    }

    protected override void Update()
    {
        var input = GameObject.Runtime.GetSystem<InputSystem>();
        // the settings in front take Escape themselves
        if (SettingsPanel.instance is { opened: true }) return;
        if (!input.BackWentDown || (!opened && !CanPause)) return;
        input.UseBack();
        if (opened) Resume();
        else Pause();
    }

    /// <summary>A level is loaded and no other panel is in front.</summary>
    public bool CanPause
    {
        get
        {
            if (GameController.instance is not { levelData: { } level } || !GameObject.Runtime.Scenes.IsLoaded(level.sceneName)) return false;
            if (debugMode is { opened: true }) return false;
            var ads = GameObject.Runtime.FindSystem<LocalAdNetwork>();
            return ads is null || (ads.Showing is null && ads.TestSuite is null);
        }
    }

    public void Pause()
    {
        if (opened) return;
        opened = true;
        var runtime = GameObject.Runtime;
        runtime.Paused = true;
        var gc = GameController.instance;
        // a drag in progress ends here: the hamster must not walk on by itself after the menu
        gc?.ReleaseTouch();
        if (gc?.eventSystemUI is { Enabled: false } events)
        {
            events.Enabled = true;
            touchesForced = events;
        }
        if (btnRestart is not null) btnRestart.Interactable = gc?.CanRestart ?? false;
        panel?.SetActive(true);
        Log.Info("paused");
    }

    public void Resume()
    {
        if (!opened) return;
        opened = false;
        panel?.SetActive(false);
        if (touchesForced is { } events && events.IsAlive) events.Enabled = false;
        touchesForced = null;
        GameObject.Runtime.Paused = false;
        Log.Info("resumed");
    }

    /// <summary>Back into play and straight into a restart at the last checkpoint.</summary>
    public void RestartLevel()
    {
        var gc = GameController.instance;
        if (gc is null || !gc.CanRestart) return;
        Resume();
        gc.Restart();
    }

    /// <summary>Ends the program once this frame is over; the store is already on disk (every write is).</summary>
    public void Quit()
    {
        Log.Info("quit from the pause menu");
        GameObject.Runtime.RequestQuit();
    }
}
