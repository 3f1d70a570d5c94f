namespace Wobble.Game.Audio;

/// <summary>
/// The name of every sound the game makes, for <see cref="Sfx.Play"/> and <see cref="Sfx.PlayAt"/>
/// (one line at the moment it happens: <c>Sfx.PlayAt(SoundNames.BubblePop, Transform.Position);</c>),
/// and of the music loops. <see cref="SoundBank"/> holds the recipe of each; `wobble sounds` renders them.
/// </summary>
public static class SoundNames
{
    // ---- the hamster and the course ----
    public const string Footstep = "footstep";
    public const string Coin = "coin";
    public const string Thud = "thud";
    public const string LoseSqueak = "lose_squeak";
    public const string LoseWhoosh = "lose_whoosh";

    // ---- hazards and pushers ----
    public const string PressSlam = "press_slam";
    public const string SpringBoing = "spring_boing";
    public const string BallClatter = "ball_clatter";

    // ---- vehicles ----
    public const string BubblePop = "bubble_pop";
    public const string BubbleSplash = "bubble_splash";
    public const string CannonBoom = "cannon_boom";
    /// <summary>A three-second gust that swells and dies away; play it again while a flight lasts.</summary>
    public const string GliderWind = "glider_wind";

    // ---- endings and rewards ----
    public const string Confetti = "confetti";
    public const string FoodShot = "food_shot";
    public const string RewardFanfare = "reward_fanfare";
    public const string LevelComplete = "level_complete";

    // ---- wardrobe and interface ----
    public const string DrumRoll = "drum_roll";
    /// <summary>One tick of the random unlock's selection frame moving to the next cell.</summary>
    public const string WardrobeClick = "wardrobe_click";
    public const string UiClick = "ui_click";

    /// <summary>Every effect, in the order `wobble sounds` writes them.</summary>
    public static readonly IReadOnlyList<string> Effects =
    [
        Footstep, Coin, Thud, LoseSqueak, LoseWhoosh, PressSlam, SpringBoing, BallClatter, BubblePop, BubbleSplash,
        CannonBoom, GliderWind, Confetti, FoodShot, RewardFanfare, LevelComplete, DrumRoll, WardrobeClick, UiClick,
    ];

    // ---- music: one loop per chapter theme (a chapter's musicTheme) ----
    public const string MusicPrefix = "music_";
    public const string ThemeMeadow = "meadow";
    public const string ThemeHills = "hills";
    public const string ThemeMedley = "medley";

    /// <summary>Every chapter theme; the first plays where a level has no chapter (the tutorial, a debug pick).</summary>
    public static readonly IReadOnlyList<string> Themes = [ThemeMeadow, ThemeHills, ThemeMedley];

    /// <summary>The sound name of a theme's loop: "music_" + theme.</summary>
    public static string Music(string theme) => MusicPrefix + theme;
}
