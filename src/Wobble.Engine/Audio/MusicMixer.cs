namespace Wobble.Engine.Audio;

/// <summary>
/// The music bus: up to two looping tracks, so a new theme fades in while the last fades out,
/// then the duck (lowered under a video) and the player's music volume. Gains glide per sample,
/// so no change clicks. The device pulls samples through <see cref="Render"/>.
/// </summary>
public sealed class MusicMixer
{
    private sealed class Deck
    {
        public AudioClip? Clip;
        public int Position;
        public float Gain;
        public float Target;
        /// <summary>Gain change per sample.</summary>
        public float Rate;
    }

    /// <summary>Music gain under a video.</summary>
    public const float DuckedGain = 0.2f;
    /// <summary>Seconds the duck takes to go down or come back.</summary>
    public const float DuckSeconds = 0.4f;

    private readonly Deck[] decks = { new(), new() };
    private float duck = 1f;
    private float volume = 1f;
    private float volumeNow = 1f;

    /// <summary>The player's music volume, 0 … 1.</summary>
    public float Volume
    {
        get => volume;
        set => volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Lowered under a video.</summary>
    public bool Ducked { get; set; }

    /// <summary>The loop heard now, or fading in: the last one asked for.</summary>
    public AudioClip? Current { get; private set; }

    /// <summary>Current gain of a loop (its fade only), 0 when it is not playing.</summary>
    public float GainOf(AudioClip clip)
    {
        foreach (var d in decks) if (ReferenceEquals(d.Clip, clip)) return d.Gain;
        return 0f;
    }

    /// <summary>
    /// Fades <paramref name="loop"/> in over <paramref name="fadeSeconds"/> while whatever plays
    /// fades out; the loop already playing goes on where it is. Null fades the music out.
    /// </summary>
    public void Play(AudioClip? loop, float fadeSeconds = 2f)
    {
        if (ReferenceEquals(loop, Current)) return;
        float rate = 1f / (Math.Max(fadeSeconds, 0.01f) * AudioClip.SampleRate);
        foreach (var d in decks)
        {
            if (d.Clip is null) continue;
            d.Target = ReferenceEquals(d.Clip, loop) ? 1f : 0f;
            d.Rate = rate;
        }
        Current = loop;
        if (loop is null || Array.Exists(decks, d => ReferenceEquals(d.Clip, loop))) return;
        // a free deck, else the quieter of the two (a third theme asked for mid-fade)
        var deck = Array.Find(decks, d => d.Clip is null) ?? (decks[0].Gain <= decks[1].Gain ? decks[0] : decks[1]);
        deck.Clip = loop;
        deck.Position = 0;
        deck.Gain = 0f;
        deck.Target = 1f;
        deck.Rate = rate;
    }

    /// <summary>Writes the next samples of the music bus (mono) into <paramref name="output"/>.</summary>
    public void Render(Span<float> output)
    {
        output.Clear();
        float duckTarget = Ducked ? DuckedGain : 1f;
        float duckRate = 1f / (DuckSeconds * AudioClip.SampleRate);
        // the volume glides over 50 ms: a slider dragged does not crackle
        float volumeRate = 1f / (0.05f * AudioClip.SampleRate);
        for (int i = 0; i < output.Length; i++)
        {
            duck = Step(duck, duckTarget, duckRate);
            volumeNow = Step(volumeNow, volume, volumeRate);
            float mix = 0f;
            foreach (var d in decks)
            {
                if (d.Clip is not { } clip) continue;
                d.Gain = Step(d.Gain, d.Target, d.Rate);
                mix += clip.Samples[d.Position] * d.Gain;
                if (++d.Position >= clip.Samples.Length) d.Position = 0;
            }
            output[i] = mix * duck * volumeNow;
        }
        foreach (var d in decks)
            if (d.Clip is not null && d.Target == 0f && d.Gain == 0f) d.Clip = null;
    }

    private static float Step(float value, float target, float rate) =>
        value < target ? Math.Min(target, value + rate) : value > target ? Math.Max(target, value - rate) : value;
}
