using System.Numerics;
using Wobble.Engine.Audio;
using Wobble.Engine.Core;

namespace Wobble.Game.Audio;

/// <summary>
/// One line to make a sound where something happens: <c>Sfx.PlayAt(SoundNames.CannonBoom, muzzle.Position)</c>.
/// Without a sound device nothing is made or played and nothing else is touched (not even the
/// game's random numbers: the slight pitch variation has a generator of its own).
/// </summary>
public static class Sfx
{
    [ThreadStatic] private static Random? variation;
    [ThreadStatic] private static HashSet<string>? reported;

    /// <summary>The audio system of this thread's runtime when a device is there to hear it.</summary>
    public static AudioSystem? Live => Runtime.Current?.GetSystem<AudioSystem>() is { Enabled: true } a ? a : null;

    /// <summary>A flat sound (interface, jingles). Returns the voice, or −1 when nothing played.</summary>
    public static int Play(string name, float volume = 1f, float pitch = 1f) =>
        Live is { } audio && Clip(name) is { } clip ? audio.Play(clip, volume, pitch) : -1;

    /// <summary>A sound at a point of the world, heard from the camera. Returns the voice, or −1 when nothing played.</summary>
    public static int PlayAt(string name, Vector3 position, float volume = 1f, float pitch = 1f) =>
        Live is { } audio && Clip(name) is { } clip ? audio.PlayAt(clip, position, volume, pitch) : -1;

    /// <summary>As <see cref="PlayAt"/>, the pitch moved at random by up to ± <paramref name="spread"/> (0.08 is about a semitone and a half), so repeats do not drone.</summary>
    public static int PlayAtVaried(string name, Vector3 position, float volume = 1f, float spread = 0.08f)
    {
        if (Live is null) return -1;
        variation ??= Rng.Seeded(Rng.SeedOf("sfx variation"));
        float pitch = 1f + ((float)variation.NextDouble() * 2f - 1f) * spread;
        return PlayAt(name, position, volume, pitch);
    }

    private static AudioClip? Clip(string name)
    {
        var clip = SoundBank.Get(name);
        if (clip is null && (reported ??= new HashSet<string>(StringComparer.Ordinal)).Add(name))
            Log.Error($"no sound named '{name}'; use a name of SoundNames");
        return clip;
    }
}
