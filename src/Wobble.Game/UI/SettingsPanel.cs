using System.Globalization;
using Wobble.Engine.Core;
using Wobble.Engine.Input;
using Wobble.Engine.Services;
using Wobble.Engine.Storage;
using Wobble.Engine.UI;
using Wobble.Game.Flow;
using Wobble.Game.Haptics;

namespace Wobble.Game.UI;

/// <summary>
/// The settings: music and effects volume in tenths, camera shake (the vibration switch, the
/// same as the main screen's button), full screen, quality, and the controls shown. Opened by the
/// main screen's gear and by the pause menu's Settings; Back or Escape closes it (back to the
/// pause menu when it came from there). Every change is stored at once and put into effect; when
/// Main wakes, the stored settings are put into effect here.
/// </summary>
public sealed class SettingsPanel : Behaviour
{
    [ThreadStatic] public static SettingsPanel? instance;

    public GameObject? panel;
    public Button? btnOpen;
    public Button? btnOpenFromPause;
    public PauseMenu? pauseMenu;
    public Button? btnBack;
    public Button? btnMusicDown;
    public Button? btnMusicUp;
    public Image? imgMusicFill;
    public Text? txtMusic;
    public Button? btnEffectsDown;
    public Button? btnEffectsUp;
    public Image? imgEffectsFill;
    public Text? txtEffects;
    public Button? btnShake;
    public Text? txtShake;
    public Button? btnFullscreen;
    public Text? txtFullscreen;
    public Button? btnQuality;
    public Text? txtQuality;

    /// <summary>Volume change of one press of − or +.</summary>
    public const float VolumeStep = 0.1f;

    [NonSerialized] public bool opened;
    /// <summary>Opened from the pause menu, which comes back when this closes.</summary>
    [NonSerialized] public bool fromPause;

    private WindowOptions? window;

    protected override bool UpdatesWhilePaused => true;

    protected override void Awake()
    {
        instance = this;
        panel?.SetActive(false);
        btnOpen?.OnClick.AddListener(() => Open(false));
        btnOpenFromPause?.OnClick.AddListener(() => Open(true));
        btnBack?.OnClick.AddListener(Close);
        btnMusicDown?.OnClick.AddListener(() => StepMusic(-1));
        btnMusicUp?.OnClick.AddListener(() => StepMusic(1));
        btnEffectsDown?.OnClick.AddListener(() => StepEffects(-1));
        btnEffectsUp?.OnClick.AddListener(() => StepEffects(1));
        btnShake?.OnClick.AddListener(ToggleShake);
        btnFullscreen?.OnClick.AddListener(ToggleFullscreen);
        btnQuality?.OnClick.AddListener(NextQuality);

        var runtime = GameObject.Runtime;
        GameSettings.Apply(runtime);
        window = runtime.GetSystem<WindowOptions>();
        // F11 changes it too: the setting follows whichever way it was switched
        window.FullscreenChanged += OnFullscreenChanged;
    }

    protected override void OnDestroy()
    {
        if (window is not null) window.FullscreenChanged -= OnFullscreenChanged;
        if (instance == this) instance = null;
    }

    private void OnFullscreenChanged(bool on)
    {
        GameSettings.Fullscreen = on;
        Refresh();
    }

    protected override void Update()
    {
        if (!opened) return;
        var input = GameObject.Runtime.GetSystem<InputSystem>();
        if (!input.BackWentDown) return;
        input.UseBack();
        Close();
    }

    public void Open(bool overPause)
    {
        if (opened) return;
        opened = true;
        fromPause = overPause && pauseMenu is { opened: true };
        if (fromPause) pauseMenu!.panel?.SetActive(false);
        // a drag on the main screen ends here, so the level does not start behind the panel
        GameController.instance?.ReleaseTouch();
        Refresh();
        panel?.SetActive(true);
    }

    public void Close()
    {
        if (!opened) return;
        opened = false;
        panel?.SetActive(false);
        if (fromPause && pauseMenu is { opened: true } menu) menu.panel?.SetActive(true);
        fromPause = false;
    }

    public void StepMusic(int steps)
    {
        GameSettings.MusicVolume = Stepped(GameSettings.MusicVolume, steps);
        GameSettings.ApplyVolumes(GameObject.Runtime);
        Refresh();
    }

    public void StepEffects(int steps)
    {
        GameSettings.EffectsVolume = Stepped(GameSettings.EffectsVolume, steps);
        GameSettings.ApplyVolumes(GameObject.Runtime);
        Refresh();
    }

    /// <summary>The vibration switch: the main screen's button shows the change too.</summary>
    public void ToggleShake()
    {
        if (UIController.instance is { } ui) ui.SwitchVibro();
        else if (Vibro_Controller.instance is { } vibro)
        {
            if (vibro.Is_Muted()) vibro.Vibrate_ON();
            else vibro.Vibrate_OFF();
        }
        Refresh();
    }

    public void ToggleFullscreen()
    {
        var options = GameObject.Runtime.GetSystem<WindowOptions>();
        options.Fullscreen = !options.Fullscreen;
        GameSettings.Fullscreen = options.Fullscreen;
        Refresh();
    }

    /// <summary>High, then medium, then low, then high again.</summary>
    public void NextQuality()
    {
        int q = GameSettings.Quality;
        GameSettings.Quality = q <= GameSettings.QualityLow ? GameSettings.QualityHigh : q - 1;
        GameSettings.ApplyQuality(GameObject.Runtime);
        Refresh();
    }

    /// <summary>Shows the stored values.</summary>
    public void Refresh()
    {
        Show(imgMusicFill, txtMusic, GameSettings.MusicVolume);
        Show(imgEffectsFill, txtEffects, GameSettings.EffectsVolume);
        if (txtShake is not null) txtShake.Value = Vibro_Controller.instance is { } v ? OnOff(!v.Is_Muted()) : OnOff(Prefs.GetInt(StoreKeys.Vibro, 0) == 1);
        if (txtFullscreen is not null) txtFullscreen.Value = OnOff(GameSettings.Fullscreen);
        if (txtQuality is not null) txtQuality.Value = GameSettings.QualityName(GameSettings.Quality);
    }

    private static string OnOff(bool on) => on ? "On" : "Off";

    private static void Show(Image? fill, Text? value, float volume)
    {
        if (fill is not null) fill.FillAmount = volume;
        if (value is not null) value.Value = ((int)MathF.Round(volume * 100f)).ToString(CultureInfo.InvariantCulture) + "%";
    }

    // whole tenths, so ten presses always reach the end
    private static float Stepped(float value, int steps) => Math.Clamp(MathF.Round(value / VolumeStep + steps) * VolumeStep, 0f, 1f);
}
