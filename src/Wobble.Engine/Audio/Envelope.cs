namespace Wobble.Engine.Audio;

/// <summary>
/// The loudness of a note over its life: a linear rise over <paramref name="Attack"/> seconds, an
/// exponential fall with time constant <paramref name="Decay"/> seconds (infinity holds), and a
/// linear fade to nothing over the last <paramref name="Release"/> seconds, so no note ends in a click.
/// </summary>
public readonly record struct Envelope(float Attack, float Decay, float Release = 0.005f)
{
    /// <summary>A struck sound: instant rise, fall with <paramref name="decay"/>.</summary>
    public static Envelope Hit(float decay) => new(0.002f, decay);

    /// <summary>A held sound: a rise and a fade, steady between.</summary>
    public static Envelope Pad(float attack, float release) => new(attack, float.PositiveInfinity, release);

    /// <summary>Gain at <paramref name="t"/> seconds into a note of <paramref name="length"/> seconds.</summary>
    public float At(float t, float length)
    {
        if (t < 0f || t >= length) return 0f;
        float g = Attack > 0f && t < Attack ? t / Attack : 1f;
        if (float.IsFinite(Decay) && Decay > 0f) g *= MathF.Exp(-t / Decay);
        float left = length - t;
        if (Release > 0f && left < Release) g *= left / Release;
        return g;
    }
}
