using Wobble.Engine.Audio;
using Wobble.Engine.Core;
using Wobble.Engine.Services;
using Wobble.Engine.UI;
using Wobble.Game.Flow;

namespace Wobble.Game.Audio;

/// <summary>
/// The sound of the main scene: the chapter's music loop (cross-faded when a level of another
/// theme loads, lowered under a video), and a click for every button. Lives on Main; without a
/// sound device it does nothing.
/// </summary>
public sealed class GameAudio : Behaviour
{
    /// <summary>Seconds of the cross-fade from one theme to the next.</summary>
    public float crossFadeSeconds = 2.5f;

    [NonSerialized] public string? theme;

    private UiSystem? ui;
    private string? reportedTheme;

    protected override bool UpdatesWhilePaused => true;

    protected override void Awake()
    {
        ui = GameObject.Runtime.GetSystem<UiSystem>();
        ui.Clicked += OnClicked;
    }

    protected override void OnDestroy()
    {
        if (ui is not null) ui.Clicked -= OnClicked;
    }

    private static void OnClicked(Button button) => Sfx.Play(SoundNames.UiClick, 0.7f);

    protected override void Update()
    {
        var audio = Sfx.Live;
        if (audio is null) return;
        var ads = GameObject.Runtime.FindSystem<LocalAdNetwork>();
        audio.Music.Ducked = ads?.Showing is not null;

        var gc = GameController.instance;
        if (gc?.levelData is null) return;
        string want = ThemeOf(gc);
        if (want == theme) return;
        theme = want;
        audio.Music.Play(SoundBank.Get(SoundNames.Music(want)), crossFadeSeconds);
    }

    /// <summary>The theme of the chapter in play; the first theme outside a chapter or for a theme no loop has.</summary>
    public string ThemeOf(GameController gc)
    {
        ArgumentNullException.ThrowIfNull(gc);
        var asked = gc.LevelProgression?.musicTheme;
        if (string.IsNullOrEmpty(asked)) return SoundNames.Themes[0];
        if (SoundNames.Themes.Contains(asked)) return asked;
        if (reportedTheme != asked)
        {
            reportedTheme = asked;
            Log.Error($"chapter '{gc.LevelProgression!.Name}': no music theme '{asked}'; use one of {string.Join(", ", SoundNames.Themes)}");
        }
        return SoundNames.Themes[0];
    }
}
