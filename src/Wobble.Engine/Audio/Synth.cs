namespace Wobble.Engine.Audio;

/// <summary>
/// A buffer that sounds are drawn into, note by note: tones (an oscillator with a pitch that may
/// glide, optionally frequency-modulated for bells) and filtered noise, each under an
/// <see cref="Envelope"/>, summed. The noise comes from a generator seeded by the sound's name,
/// so every run makes the same sound. <see cref="ToClip"/> scales the sum to a safe peak.
/// </summary>
public sealed class Synth
{
    private const float Tau = MathF.PI * 2f;
    private const int Rate = AudioClip.SampleRate;

    private readonly float[] samples;

    /// <param name="seconds">Length of the sound.</param>
    /// <param name="seed">Seeds the noise (usually the sound's name).</param>
    public Synth(float seconds, string seed)
    {
        if (!(seconds > 0f)) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "a sound lasts more than 0 seconds");
        samples = new float[Math.Max(1, (int)MathF.Round(seconds * Rate))];
        Random = Core.Rng.Seeded(Core.Rng.SeedOf(seed));
    }

    /// <summary>The generator for anything random in the sound (noise, a melody's choices).</summary>
    public Random Random { get; }

    public float Seconds => samples.Length / (float)Rate;
    public int Length => samples.Length;
    public float[] Samples => samples;

    /// <summary>A tone of constant pitch; see the other overload.</summary>
    public Synth Tone(float at, float length, float hz, Wave wave, float gain, Envelope env,
        float fmRatio = 0f, float fmIndex = 0f, bool wrap = false) =>
        Tone(at, length, _ => hz, wave, gain, env, fmRatio, fmIndex, wrap);

    /// <summary>
    /// Adds a tone from <paramref name="at"/> seconds for <paramref name="length"/> seconds whose
    /// pitch is <paramref name="hz"/>(seconds into the note). With <paramref name="fmRatio"/> &gt; 0 a
    /// sine at that multiple of the pitch bends the phase by up to <paramref name="fmIndex"/>
    /// radians (falling with the envelope), which gives a bell's or a brass's edge. With
    /// <paramref name="wrap"/> what runs past the end comes in again at the start (music loops).
    /// </summary>
    public Synth Tone(float at, float length, Func<float, float> hz, Wave wave, float gain, Envelope env,
        float fmRatio = 0f, float fmIndex = 0f, bool wrap = false)
    {
        ArgumentNullException.ThrowIfNull(hz);
        int start = (int)MathF.Round(at * Rate);
        int count = (int)MathF.Round(length * Rate);
        double phase = 0, modPhase = 0;
        for (int i = 0; i < count; i++)
        {
            int idx = start + i;
            if (wrap) idx %= samples.Length;
            else if (idx >= samples.Length) break;
            if (idx < 0) continue;
            float t = i / (float)Rate;
            float e = env.At(t, length);
            float f = hz(t);
            float p = (float)(phase - Math.Floor(phase));
            if (fmRatio > 0f)
            {
                float mod = MathF.Sin((float)(modPhase * Tau)) * fmIndex * e / Tau;
                p += mod;
                p -= MathF.Floor(p);
                modPhase += f * fmRatio / Rate;
            }
            samples[idx] += Shape(wave, p) * gain * e;
            phase += f / Rate;
        }
        return this;
    }

    /// <summary>
    /// Adds noise from <paramref name="at"/> for <paramref name="length"/> seconds through a
    /// state-variable filter whose cutoff is <paramref name="cutoff"/>(seconds into the noise) Hz;
    /// <paramref name="resonance"/> from 0 (none) towards 1 narrows a band-pass into a whistle.
    /// </summary>
    public Synth Noise(float at, float length, float gain, Envelope env, FilterMode mode = FilterMode.None,
        Func<float, float>? cutoff = null, float resonance = 0.2f, bool wrap = false)
    {
        int start = (int)MathF.Round(at * Rate);
        int count = (int)MathF.Round(length * Rate);
        float low = 0f, band = 0f;
        float damping = 2f * (1f - Math.Clamp(resonance, 0f, 0.95f));
        for (int i = 0; i < count; i++)
        {
            int idx = start + i;
            if (wrap) idx %= samples.Length;
            else if (idx >= samples.Length) break;
            if (idx < 0) continue;
            float t = i / (float)Rate;
            float white = (float)(Random.NextDouble() * 2.0 - 1.0);
            float v = white;
            if (mode != FilterMode.None)
            {
                float fc = Math.Clamp(cutoff?.Invoke(t) ?? 1000f, 20f, Rate / 6f);
                float f = 2f * MathF.Sin(MathF.PI * fc / Rate);
                low += f * band;
                float high = white - low - damping * band;
                band += f * high;
                v = mode switch { FilterMode.LowPass => low, FilterMode.BandPass => band, _ => high };
            }
            samples[idx] += v * gain * env.At(t, length);
        }
        return this;
    }

    /// <summary>An exponential glide from <paramref name="from"/> to <paramref name="to"/> Hz over <paramref name="seconds"/>, then held.</summary>
    public static Func<float, float> Glide(float from, float to, float seconds) =>
        t => from * MathF.Pow(to / from, Math.Clamp(t / seconds, 0f, 1f));

    /// <summary>The frequency of a note <paramref name="semitones"/> above (or below) A4 = 440 Hz.</summary>
    public static float Note(float semitones) => 440f * MathF.Pow(2f, semitones / 12f);

    /// <summary>Scales the sound so its loudest sample is <paramref name="peak"/> and makes the clip.</summary>
    public AudioClip ToClip(int maxVoices = 4, float minInterval = 0f, float peak = 0.85f)
    {
        float max = 0f;
        foreach (var s in samples) max = Math.Max(max, Math.Abs(s));
        var copy = (float[])samples.Clone();
        if (max > 0f)
        {
            float k = peak / max;
            for (int i = 0; i < copy.Length; i++) copy[i] *= k;
        }
        return new AudioClip(copy, maxVoices, minInterval);
    }

    private static float Shape(Wave wave, float p) => wave switch
    {
        Wave.Sine => MathF.Sin(p * Tau),
        Wave.Triangle => p < 0.5f ? 4f * p - 1f : 3f - 4f * p,
        Wave.Square => p < 0.5f ? 1f : -1f,
        _ => 2f * p - 1f,
    };
}
