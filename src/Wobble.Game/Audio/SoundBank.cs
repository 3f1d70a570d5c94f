using Wobble.Engine.Audio;
using Wobble.Engine.Core;

namespace Wobble.Game.Audio;

/// <summary>
/// Every sound of the game by name (<see cref="SoundNames"/>), made from its recipe on first use
/// and kept: the effects of <see cref="SoundRecipes"/> and the chapter loops of <see cref="MusicRecipes"/>.
/// </summary>
public static class SoundBank
{
    private sealed record Recipe(float Seconds, Func<string, float, AudioClip> Make);

    private static readonly Dictionary<string, Recipe> Effects = new(StringComparer.Ordinal)
    {
        [SoundNames.Footstep] = new(0.09f, SoundRecipes.Footstep),
        [SoundNames.Coin] = new(0.5f, SoundRecipes.Coin),
        [SoundNames.Thud] = new(0.3f, SoundRecipes.Thud),
        [SoundNames.LoseSqueak] = new(0.35f, SoundRecipes.LoseSqueak),
        [SoundNames.LoseWhoosh] = new(0.7f, SoundRecipes.LoseWhoosh),
        [SoundNames.PressSlam] = new(0.7f, SoundRecipes.PressSlam),
        [SoundNames.SpringBoing] = new(0.6f, SoundRecipes.SpringBoing),
        [SoundNames.BallClatter] = new(0.12f, SoundRecipes.BallClatter),
        [SoundNames.BubblePop] = new(0.1f, SoundRecipes.BubblePop),
        [SoundNames.BubbleSplash] = new(0.8f, SoundRecipes.BubbleSplash),
        [SoundNames.CannonBoom] = new(1.2f, SoundRecipes.CannonBoom),
        [SoundNames.GliderWind] = new(3f, SoundRecipes.GliderWind),
        [SoundNames.Confetti] = new(0.9f, SoundRecipes.Confetti),
        [SoundNames.FoodShot] = new(0.18f, SoundRecipes.FoodShot),
        [SoundNames.RewardFanfare] = new(1.8f, SoundRecipes.RewardFanfare),
        [SoundNames.LevelComplete] = new(1.4f, SoundRecipes.LevelComplete),
        [SoundNames.DrumRoll] = new(1.6f, SoundRecipes.DrumRoll),
        [SoundNames.WardrobeClick] = new(0.04f, SoundRecipes.WardrobeClick),
        [SoundNames.UiClick] = new(0.05f, SoundRecipes.UiClick),
    };

    private static readonly AssetCache<AudioClip> Cache = new(name =>
        Effects.TryGetValue(name, out var r) ? r.Make(name, r.Seconds) : MusicRecipes.Make(name));

    /// <summary>Every sound name: the effects, then the music loops.</summary>
    public static IReadOnlyList<string> AllNames { get; } =
        SoundNames.Effects.Concat(SoundNames.Themes.Select(SoundNames.Music)).ToArray();

    /// <summary>The sound of <paramref name="name"/>, or null for a name no recipe makes.</summary>
    public static AudioClip? Get(string name) => Cache.Get(name);

    /// <summary>Seconds the recipe of <paramref name="name"/> draws (0 for an unknown name).</summary>
    public static float ExpectedSeconds(string name) =>
        Effects.TryGetValue(name, out var r) ? r.Seconds : MusicRecipes.Seconds(name);

    public static bool IsMusic(string name) => MusicRecipes.IsMusic(name);
}
