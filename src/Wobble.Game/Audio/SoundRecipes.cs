/*
 * Builds the game's sound effects in code. A recipe takes a clip name and a length s in seconds,
 * opens a new Synth of that length, adds Tone and Noise layers at given start times, and ends with
 * ToClip, which turns the layers into the clip and sets its play limits. Recipes hold no state
 * between calls and share just the pitch constants. Some place parts at fixed times, so their s
 * must reach past those times, while others stretch with s. Frequencies that move are passed as
 * functions of time.
 */
using Wobble.Engine.Audio;
using static Wobble.Engine.Audio.Synth;

namespace Wobble.Game.Audio;

/// <summary>
/// How each effect is made, from tones and filtered noise: no recorded sound goes in. Each recipe
/// draws exactly its length (<see cref="SoundBank.ExpectedSeconds"/>) and sets its voice limit
/// and the least time between two plays; levels are scaled to a peak below full scale.
/// </summary>
internal static class SoundRecipes
{
    // pitches as semitones from A4
    private const float C5 = 3, E5 = 7, G5 = 10, C6 = 15, E6 = 19, G4 = -2;

    public static AudioClip Footstep(string name, float s) => new Synth(s, name)
        .Noise(0f, s, 0.6f, Envelope.Hit(0.02f), FilterMode.LowPass, _ => 700f)
        .Tone(0f, s, Glide(140f, 70f, 0.06f), Wave.Sine, 0.8f, Envelope.Hit(0.025f))
        .ToClip(maxVoices: 4, minInterval: 0.06f, peak: 0.5f);

    public static AudioClip Coin(string name, float s)
    {
        // The overtones sit at 2 and 3.01 times this pitch. The second is slightly off a whole
        // multiple, so it shimmers against the rest instead of fusing with it, and the higher the
        // overtone, the smaller its level and Hit value.
        float f = Note(E6);
        return new Synth(s, name)
            .Tone(0f, s, f, Wave.Sine, 1f, Envelope.Hit(0.15f))
            .Tone(0f, s, f * 2f, Wave.Sine, 0.35f, Envelope.Hit(0.06f))
            .Tone(0f, s, f * 3.01f, Wave.Sine, 0.15f, Envelope.Hit(0.03f))
            .ToClip(maxVoices: 4, minInterval: 0.03f, peak: 0.7f);
    }

    /// <summary>
    /// Passes no peak, so ToClip's default applies; the low-passed noise adds the knock over the
    /// falling sine.
    /// </summary>
    public static AudioClip Thud(string name, float s) => new Synth(s, name)
        .Tone(0f, s, Glide(110f, 45f, 0.15f), Wave.Sine, 1f, Envelope.Hit(0.07f))
        .Noise(0f, s, 0.5f, Envelope.Hit(0.03f), FilterMode.LowPass, _ => 400f)
        .ToClip(maxVoices: 3, minInterval: 0.08f);

    public static AudioClip LoseSqueak(string name, float s)
    {
        // The squeak climbs for a fixed 0.08 s and falls for whatever remains, so s must be longer
        // than 0.08. Both glides meet at 1700 Hz; change one end and the other must follow, or the
        // pitch jumps.
        var rise = Glide(900f, 1700f, 0.08f);
        var fall = Glide(1700f, 650f, s - 0.08f);
        // fall gets t - 0.08 because its glide counts from its own start. The sine factor is a
        // vibrato of 4% at 28 Hz: around 1700 Hz the pitch swings about 68 Hz each way.
        Func<float, float> hz = t => (t < 0.08f ? rise(t) : fall(t - 0.08f)) * (1f + 0.04f * MathF.Sin(MathF.Tau * 28f * t));
        // The quiet second tone calls hz too, so it stays an octave above through both the glide
        // and the vibrato.
        return new Synth(s, name)
            .Tone(0f, s, hz, Wave.Triangle, 1f, new Envelope(0.01f, float.PositiveInfinity, 0.06f))
            .Tone(0f, s, t => hz(t) * 2f, Wave.Sine, 0.2f, new Envelope(0.01f, float.PositiveInfinity, 0.06f))
            .ToClip(maxVoices: 1, peak: 0.7f);
    }

    public static AudioClip LoseWhoosh(string name, float s)
    {
        // The filter sweep is split at half the length, so it scales with s: for s = 0.8 it rises
        // until 0.4 s and then falls. Both halves share 2500 Hz at the join.
        var up = Glide(300f, 2500f, s * 0.5f);
        var down = Glide(2500f, 400f, s * 0.5f);
        return new Synth(s, name)
            .Noise(0f, s, 1f, new Envelope(s * 0.45f, float.PositiveInfinity, s * 0.5f), FilterMode.BandPass,
                t => t < s * 0.5f ? up(t) : down(t - s * 0.5f), resonance: 0.5f)
            .ToClip(maxVoices: 1, peak: 0.75f);
    }

    public static AudioClip UiClick(string name, float s) => new Synth(s, name)
        .Tone(0f, s, 1800f, Wave.Sine, 1f, Envelope.Hit(0.008f))
        .Noise(0f, s, 0.3f, Envelope.Hit(0.003f), FilterMode.HighPass, _ => 3000f)
        .ToClip(maxVoices: 2, minInterval: 0.03f, peak: 0.6f);

    public static AudioClip LevelComplete(string name, float s)
    {
        var synth = new Synth(s, name);
        // Notes start 0.12 s apart but last 0.3 s, so they overlap: the starts are 0, 0.12, 0.24
        // and 0.36, and the last note ends at 0.66.
        float[] run = { C5, E5, G5, C6 };
        for (int i = 0; i < run.Length; i++)
        {
            synth.Tone(i * 0.12f, 0.3f, Note(run[i]), Wave.Triangle, 0.8f, new Envelope(0.005f, 0.15f, 0.04f));
            // A faint square wave doubles the triangle at the same pitch to add brightness.
            synth.Tone(i * 0.12f, 0.3f, Note(run[i]), Wave.Square, 0.12f, new Envelope(0.005f, 0.1f, 0.04f));
        }
        // The four notes return as one chord at 0.5 s, while the run's last two are still
        // sounding. It lasts s - 0.5 and so ends with the clip, which needs s above 0.5.
        foreach (var n in run)
            synth.Tone(0.5f, s - 0.5f, Note(n), Wave.Triangle, 0.45f, new Envelope(0.01f, 0.5f, 0.3f));
        return synth.ToClip(maxVoices: 1, peak: 0.8f);
    }

    /// <summary>
    /// The tones at 187, 431 and 977 Hz are not whole multiples of one another (431 / 187 is about
    /// 2.3), which makes the ring metallic rather than a musical note.
    /// </summary>
    public static AudioClip PressSlam(string name, float s) => new Synth(s, name)
        .Tone(0f, s, Glide(80f, 35f, 0.2f), Wave.Sine, 1f, Envelope.Hit(0.15f))
        .Noise(0f, s, 0.9f, Envelope.Hit(0.04f), FilterMode.LowPass, _ => 1800f)
        .Tone(0f, s, 187f, Wave.Sine, 0.25f, Envelope.Hit(0.2f))
        .Tone(0f, s, 431f, Wave.Sine, 0.2f, Envelope.Hit(0.12f))
        .Tone(0f, s, 977f, Wave.Sine, 0.1f, Envelope.Hit(0.08f))
        .ToClip(maxVoices: 2, minInterval: 0.1f, peak: 0.9f);

    public static AudioClip SpringBoing(string name, float s)
    {
        var glide = Glide(160f, 330f, 0.25f);
        // The wobble runs at 14 Hz and dies away: its depth starts at 12% and is down to about
        // 4.4% at t = 0.2. The octave tone reuses hz to wobble in step.
        Func<float, float> hz = t => glide(t) * (1f + 0.12f * MathF.Exp(-t / 0.2f) * MathF.Sin(MathF.Tau * 14f * t));
        return new Synth(s, name)
            .Tone(0f, s, hz, Wave.Sine, 1f, new Envelope(0.003f, 0.25f, 0.05f))
            .Tone(0f, s, t => hz(t) * 2f, Wave.Sine, 0.25f, new Envelope(0.003f, 0.15f, 0.05f))
            .ToClip(maxVoices: 2, minInterval: 0.15f, peak: 0.8f);
    }

    public static AudioClip BallClatter(string name, float s) => new Synth(s, name)
        .Tone(0f, s, 620f, Wave.Sine, 1f, Envelope.Hit(0.025f))
        .Tone(0f, s, 1460f, Wave.Sine, 0.5f, Envelope.Hit(0.015f))
        .Noise(0f, s, 0.4f, Envelope.Hit(0.006f), FilterMode.BandPass, _ => 2500f)
        .ToClip(maxVoices: 4, minInterval: 0.035f, peak: 0.6f);

    public static AudioClip BubblePop(string name, float s) => new Synth(s, name)
        .Tone(0f, s, Glide(350f, 1400f, 0.06f), Wave.Sine, 1f, new Envelope(0.001f, 0.03f, 0.01f))
        .Noise(0f, s, 0.2f, Envelope.Hit(0.004f), FilterMode.HighPass, _ => 4000f)
        .ToClip(maxVoices: 3, minInterval: 0.03f, peak: 0.7f);

    public static AudioClip BubbleSplash(string name, float s)
    {
        var synth = new Synth(s, name)
            .Noise(0f, s, 1f, new Envelope(0.005f, 0.25f, 0.2f), FilterMode.LowPass, Glide(4000f, 500f, 0.6f));
        // Scatters eight short drops over the splash. Draws of 0.5 and 0.5 give a start of 0.325 s
        // and a glide from 600 to 1200 Hz. The latest drop ends near 0.68 s.
        for (int i = 0; i < 8; i++)
        {
            float at = 0.05f + (float)synth.Random.NextDouble() * 0.55f;
            // Taken after the start time from the same random sequence; adding or reordering draws
            // changes the drops that follow.
            float f = 300f + (float)synth.Random.NextDouble() * 600f;
            synth.Tone(at, 0.08f, Glide(f, f * 2f, 0.04f), Wave.Sine, 0.3f, Envelope.Hit(0.03f));
        }
        return synth.ToClip(maxVoices: 2, minInterval: 0.1f, peak: 0.8f);
    }

    public static AudioClip CannonBoom(string name, float s) => new Synth(s, name)
        .Noise(0f, s, 1f, Envelope.Hit(0.3f), FilterMode.LowPass, Glide(1200f, 120f, 0.5f))
        .Tone(0f, s, Glide(70f, 28f, 0.6f), Wave.Sine, 1.2f, Envelope.Hit(0.35f))
        .Noise(0f, 0.05f, 0.5f, Envelope.Hit(0.01f), FilterMode.HighPass, _ => 2000f)
        .ToClip(maxVoices: 2, minInterval: 0.2f, peak: 0.9f);

    /// <summary>
    /// The two sines swing the band by at most 350 + 150 = 500 Hz around 500, so it stays between 0
    /// and 1000 Hz. A wider swing needs a higher centre to keep the frequency from going negative.
    /// </summary>
    public static AudioClip GliderWind(string name, float s) => new Synth(s, name)
        .Noise(0f, s, 1f, new Envelope(1f, float.PositiveInfinity, 1.2f), FilterMode.BandPass,
            t => 500f + 350f * MathF.Sin(MathF.Tau * 0.7f * t) + 150f * MathF.Sin(MathF.Tau * 1.9f * t), resonance: 0.6f)
        .ToClip(maxVoices: 1, peak: 0.6f);

    public static AudioClip Confetti(string name, float s)
    {
        var synth = new Synth(s, name)
            .Noise(0f, 0.12f, 0.8f, Envelope.Hit(0.05f), FilterMode.BandPass, _ => 5000f, resonance: 0.3f)
            .Noise(0f, s, 0.2f, new Envelope(0.01f, 0.3f, 0.1f), FilterMode.HighPass, _ => 3000f);
        // Fourteen sparkles start between 0.02 and 0.70 s, at 2200 to 4800 Hz, and the latest ends
        // near 0.85 s.
        for (int i = 0; i < 14; i++)
        {
            float at = 0.02f + (float)synth.Random.NextDouble() * 0.68f;
            float f = 2200f + (float)synth.Random.NextDouble() * 2600f;
            synth.Tone(at, 0.15f, f, Wave.Sine, 0.25f, Envelope.Hit(0.04f));
        }
        return synth.ToClip(maxVoices: 2, minInterval: 0.1f, peak: 0.7f);
    }

    public static AudioClip FoodShot(string name, float s) => new Synth(s, name)
        .Noise(0f, s, 0.8f, Envelope.Hit(0.04f), FilterMode.BandPass, Glide(1500f, 400f, 0.1f), resonance: 0.4f)
        .Tone(0f, s, Glide(520f, 160f, 0.12f), Wave.Sine, 0.9f, Envelope.Hit(0.05f))
        .ToClip(maxVoices: 4, minInterval: 0.05f, peak: 0.7f);

    public static AudioClip RewardFanfare(string name, float s)
    {
        var synth = new Synth(s, name);
        float[] pickup = { G4, C5, E5 };
        for (int i = 0; i < pickup.Length; i++)
            synth.Tone(i * 0.15f, 0.16f, Note(pickup[i]), Wave.Sine, 0.8f, new Envelope(0.015f, 0.3f, 0.03f), fmRatio: 1f, fmIndex: 2.2f);
        // Three pickup notes at 0.15 s steps fill the time up to here. Each lasts 0.16 s, so the
        // last ends at 0.46 and overlaps the chord slightly; change the steps or the note count
        // and this must move too.
        float held = 0.45f;
        // The top note is louder and has a higher fmIndex than the two below it, so it carries the
        // melody over the chord.
        synth.Tone(held, s - held, Note(G5), Wave.Sine, 0.8f, new Envelope(0.02f, 0.8f, 0.3f), fmRatio: 1f, fmIndex: 2.2f);
        synth.Tone(held, s - held, Note(E5), Wave.Sine, 0.45f, new Envelope(0.03f, 0.8f, 0.3f), fmRatio: 1f, fmIndex: 1.6f);
        synth.Tone(held, s - held, Note(C5), Wave.Sine, 0.45f, new Envelope(0.03f, 0.8f, 0.3f), fmRatio: 1f, fmIndex: 1.6f);
        return synth.ToClip(maxVoices: 1, peak: 0.8f);
    }

    public static AudioClip DrumRoll(string name, float s)
    {
        var synth = new Synth(s, name);
        const float crash = 1.35f;
        // Strokes last 0.06 s and come every 0.04 s, so they blend into a roll. The last of the 34
        // starts at about 1.32 s and runs into the crash, leaving no gap.
        for (float at = 0f; at < crash - 0.02f; at += 0.04f)
        {
            // the band-passed snare is quiet beside the crash's wide noise: it is drawn loud
            float loud = 2f + 3f * at / crash;
            // The level climbs with the roll, from 2 at the start to about 4.9 at the last stroke.
            synth.Noise(at, 0.06f, loud, Envelope.Hit(0.02f), FilterMode.BandPass, _ => 1800f);
        }
        // The crash takes the rest of the clip, so s must exceed 1.35.
        synth.Noise(crash, s - crash, 0.6f, new Envelope(0.002f, 0.12f, 0.08f), FilterMode.HighPass, _ => 5000f);
        synth.Tone(crash, s - crash, Glide(180f, 120f, 0.1f), Wave.Sine, 0.6f, Envelope.Hit(0.08f));
        return synth.ToClip(maxVoices: 1, peak: 0.8f);
    }

    /// <summary>
    /// A square wave holds only odd harmonics; the 2400 Hz sine supplies the missing second one.
    /// </summary>
    public static AudioClip WardrobeClick(string name, float s) => new Synth(s, name)
        .Tone(0f, s, 1200f, Wave.Square, 0.3f, Envelope.Hit(0.005f))
        .Tone(0f, s, 2400f, Wave.Sine, 0.3f, Envelope.Hit(0.004f))
        .Noise(0f, s, 0.5f, Envelope.Hit(0.003f), FilterMode.BandPass, _ => 3500f)
        .ToClip(maxVoices: 3, minInterval: 0.02f, peak: 0.55f);
}
