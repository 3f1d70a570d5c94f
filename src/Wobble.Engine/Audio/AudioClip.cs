using Wobble.Engine.Core;

namespace Wobble.Engine.Audio;

/// <summary>
/// A sound as samples: mono, 32-bit float in −1 … 1, at <see cref="SampleRate"/>. Made by code
/// (see <see cref="Synth"/>), shared by name, uploaded to the device once on first play.
/// </summary>
public sealed class AudioClip : Asset
{
    public const int SampleRate = 44100;

    /// <param name="samples">Mono samples, −1 … 1, at least one.</param>
    /// <param name="maxVoices">Copies of this sound that may sound at once; a further play takes over the oldest.</param>
    /// <param name="minInterval">Seconds a new play waits after the last one; plays sooner are dropped, so a burst of hits stays one rattle.</param>
    public AudioClip(float[] samples, int maxVoices = 4, float minInterval = 0f)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (samples.Length == 0) throw new ArgumentException("a clip needs at least one sample", nameof(samples));
        Samples = samples;
        MaxVoices = Math.Max(1, maxVoices);
        MinInterval = Math.Max(0f, minInterval);
    }

    public float[] Samples { get; }
    public int MaxVoices { get; }
    public float MinInterval { get; }

    public float Seconds => Samples.Length / (float)SampleRate;

    /// <summary>The largest magnitude of any sample.</summary>
    public float Peak
    {
        get
        {
            float p = 0f;
            foreach (var s in Samples) p = Math.Max(p, Math.Abs(s));
            return p;
        }
    }

    /// <summary>Root mean square level, 0 … 1.</summary>
    public float Rms
    {
        get
        {
            double sum = 0;
            foreach (var s in Samples) sum += s * s;
            return (float)Math.Sqrt(sum / Samples.Length);
        }
    }

    /// <summary>The samples as signed 16-bit, rounded and held inside the range.</summary>
    public short[] ToPcm16()
    {
        var pcm = new short[Samples.Length];
        for (int i = 0; i < pcm.Length; i++) pcm[i] = ToPcm16(Samples[i]);
        return pcm;
    }

    public static short ToPcm16(float s) => (short)Math.Clamp(MathF.Round(s * 32767f), -32768f, 32767f);
}
