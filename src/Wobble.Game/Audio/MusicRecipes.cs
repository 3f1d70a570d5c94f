using Wobble.Engine.Audio;
using static Wobble.Engine.Audio.Synth;

namespace Wobble.Game.Audio;

/// <summary>
/// The chapter themes: eight bars each of a soft bass, a pad, an arpeggio, a little tune picked
/// from the chord tones by a generator seeded with the theme's name, and a brushed beat. Notes
/// that ring past the end come in again at the start, so the loop has no seam.
/// </summary>
internal static class MusicRecipes
{
    private sealed record Theme(float Root, float Bpm, int[][] Chords, Wave Lead);

    private const int Bars = 8;
    private const int BeatsPerBar = 4;

    private static readonly Dictionary<string, Theme> Themes = new(StringComparer.Ordinal)
    {
        // C major, easy-going: I V vi IV twice
        [SoundNames.ThemeMeadow] = new(-9f, 96f, [[0, 4, 7], [7, 11, 14], [9, 12, 16], [5, 9, 12]], Wave.Triangle),
        // D major with a flat seventh, a touch brighter and quicker
        [SoundNames.ThemeHills] = new(-7f, 104f, [[0, 4, 7], [-2, 2, 5], [5, 9, 12], [0, 4, 7], [0, 4, 7], [9, 12, 16], [2, 5, 9], [7, 11, 14]], Wave.Sine),
        // A minor, wandering: i VI III VII
        [SoundNames.ThemeMedley] = new(-12f, 90f, [[0, 3, 7], [-4, 0, 3], [3, 7, 10], [-2, 2, 5]], Wave.Triangle),
    };

    /// <summary>The theme of a music sound name ("music_meadow"), or null.</summary>
    private static Theme? Of(string name) =>
        name.StartsWith(SoundNames.MusicPrefix, StringComparison.Ordinal) && Themes.TryGetValue(name[SoundNames.MusicPrefix.Length..], out var t) ? t : null;

    public static bool IsMusic(string name) => Of(name) is not null;

    /// <summary>Seconds of one loop of the music <paramref name="name"/>: eight bars at its tempo.</summary>
    public static float Seconds(string name) => Of(name) is { } t ? Bars * BeatsPerBar * 60f / t.Bpm : 0f;

    public static AudioClip? Make(string name)
    {
        if (Of(name) is not { } theme) return null;
        float beat = 60f / theme.Bpm;
        float bar = beat * BeatsPerBar;
        var synth = new Synth(Seconds(name), name);
        var rnd = synth.Random;
        var soft = new Envelope(0.01f, 0.35f, 0.08f);
        for (int b = 0; b < Bars; b++)
        {
            var chord = theme.Chords[b % theme.Chords.Length];
            float t0 = b * bar;
            float root = theme.Root + chord[0];

            // bass: root and fifth, two octaves down
            synth.Tone(t0, beat * 1.8f, Note(root - 24f), Wave.Sine, 0.5f, new Envelope(0.01f, 0.8f, 0.1f), wrap: true);
            synth.Tone(t0 + 2f * beat, beat * 1.8f, Note(root - 17f), Wave.Sine, 0.4f, new Envelope(0.01f, 0.8f, 0.1f), wrap: true);

            // pad: the chord, held the whole bar with a slow swell
            foreach (var n in chord)
                synth.Tone(t0, bar * 1.05f, Note(theme.Root + n), Wave.Sine, 0.09f, Envelope.Pad(0.35f, 0.4f), wrap: true);

            // arpeggio: eighths up the chord an octave higher
            for (int e = 0; e < BeatsPerBar * 2; e++)
            {
                int n = chord[e % chord.Length] + (e % 6 >= 3 ? 12 : 0);
                synth.Tone(t0 + e * beat * 0.5f, 0.3f, Note(theme.Root + n + 12f), Wave.Triangle, 0.07f, Envelope.Hit(0.1f), wrap: true);
            }

            // a tune on the beats, from the chord tones, resting now and then; the first bar only listens
            if (b > 0)
            {
                for (int q = 0; q < BeatsPerBar; q++)
                {
                    if (rnd.NextDouble() < 0.3) continue;
                    int n = chord[rnd.Next(chord.Length)] + 12 * rnd.Next(1, 3);
                    float len = beat * (rnd.NextDouble() < 0.25 ? 1.8f : 0.9f);
                    synth.Tone(t0 + q * beat, len, Note(theme.Root + n), theme.Lead, 0.16f, soft, wrap: true);
                }
            }

            // brushed beat: a soft kick on 1 and 3, a shaker on the off-beats
            for (int q = 0; q < BeatsPerBar; q++)
            {
                if (q % 2 == 0) synth.Tone(t0 + q * beat, 0.15f, Glide(120f, 50f, 0.08f), Wave.Sine, 0.3f, Envelope.Hit(0.06f), wrap: true);
                synth.Noise(t0 + (q + 0.5f) * beat, 0.06f, 0.05f, Envelope.Hit(0.02f), FilterMode.HighPass, _ => 6000f, wrap: true);
            }
        }
        return synth.ToClip(maxVoices: 1, peak: 0.6f);
    }
}
