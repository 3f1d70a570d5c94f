using Wobble.Engine.Audio;
using Wobble.Engine.Core;
using Wobble.Engine.Rendering;
using Wobble.Engine.Services;
using Wobble.Engine.Storage;

namespace Wobble.Game.Flow;

/// <summary>
/// The player's settings as stored ("Settings.…" in <see cref="StoreKeys"/>), and putting them
/// into effect on a runtime: the two volumes on the audio buses, full screen on the window, the
/// quality on the renderer. Camera shake is the vibration switch of <see cref="Haptics.Vibro_Controller"/>.
/// A missing or damaged value reads as its default.
/// </summary>
public static class GameSettings
{
    public const float DefaultMusicVolume = 0.6f;
    public const float DefaultEffectsVolume = 0.8f;

    // the levels of the renderer's one quality setting (what each draws: RenderQuality.Levels)
    public const int QualityLow = RenderQuality.Low;
    public const int QualityMedium = RenderQuality.Medium;
    public const int QualityHigh = RenderQuality.High;
    public const int DefaultQuality = QualityHigh;

    public static float MusicVolume
    {
        get => Unit(Prefs.GetFloat(StoreKeys.MusicVolume, DefaultMusicVolume), DefaultMusicVolume);
        set => Prefs.SetFloat(StoreKeys.MusicVolume, Unit(value, DefaultMusicVolume));
    }

    public static float EffectsVolume
    {
        get => Unit(Prefs.GetFloat(StoreKeys.EffectsVolume, DefaultEffectsVolume), DefaultEffectsVolume);
        set => Prefs.SetFloat(StoreKeys.EffectsVolume, Unit(value, DefaultEffectsVolume));
    }

    public static bool Fullscreen
    {
        get => Prefs.GetInt(StoreKeys.Fullscreen, 0) == 1;
        set => Prefs.SetInt(StoreKeys.Fullscreen, value ? 1 : 0);
    }

    /// <summary><see cref="QualityLow"/> (a half-size picture, no shadows), <see cref="QualityMedium"/> (three-quarter size, hard shadows) or <see cref="QualityHigh"/>.</summary>
    public static int Quality
    {
        get => Math.Clamp(Prefs.GetInt(StoreKeys.Quality, DefaultQuality), QualityLow, QualityHigh);
        set => Prefs.SetInt(StoreKeys.Quality, Math.Clamp(value, QualityLow, QualityHigh));
    }

    public static string QualityName(int quality) => quality switch
    {
        QualityLow => "Low",
        QualityMedium => "Medium",
        _ => "High",
    };

    /// <summary>Puts every stored setting into effect on <paramref name="runtime"/>.</summary>
    public static void Apply(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ApplyVolumes(runtime);
        ApplyQuality(runtime);
        runtime.GetSystem<WindowOptions>().Fullscreen = Fullscreen;
    }

    public static void ApplyVolumes(Runtime runtime)
    {
        var audio = runtime.GetSystem<AudioSystem>();
        audio.MusicVolume = MusicVolume;
        audio.EffectsVolume = EffectsVolume;
    }

    public static void ApplyQuality(Runtime runtime)
    {
        runtime.GetSystem<RenderQuality>().Level = Quality;
    }

    private static float Unit(float v, float fallback) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : fallback;
}
