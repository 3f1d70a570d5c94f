using System.Numerics;
using Wobble.Engine.Core;

namespace Wobble.Game.Audio;

/// <summary>
/// The coin's chime climbs a major scale while coins come quickly one after another (a row),
/// and starts again at the bottom after a pause.
/// </summary>
public static class CoinChime
{
    /// <summary>Seconds after a coin within which the next one climbs a step.</summary>
    public const float StreakSeconds = 1.0f;

    /// <summary>Semitones above the chime for each coin of a streak; the top note repeats.</summary>
    private static readonly int[] Steps = { 0, 2, 4, 5, 7, 9, 11, 12, 14, 16, 17, 19 };

    [ThreadStatic] private static double lastTime;
    [ThreadStatic] private static int streak;
    [ThreadStatic] private static Runtime? owner;

    /// <summary>The playback rate of the <paramref name="index"/>-th coin of a streak (0 the first).</summary>
    public static float PitchOf(int index) => MathF.Pow(2f, Steps[Math.Clamp(index, 0, Steps.Length - 1)] / 12f);

    /// <summary>Chimes for a coin taken at <paramref name="position"/>.</summary>
    public static void Play(Vector3 position)
    {
        if (Sfx.Live is null || Runtime.Current is not { } rt) return;
        double now = rt.RealTime;
        if (!ReferenceEquals(owner, rt) || now - lastTime > StreakSeconds) streak = 0;
        else streak++;
        owner = rt;
        lastTime = now;
        Sfx.PlayAt(SoundNames.Coin, position, 0.8f, PitchOf(streak));
    }
}
