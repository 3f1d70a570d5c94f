/*
 * Drives the audio code without a sound device. Effect tests play synthesized tones through a
 * runtime's AudioSystem and read the voice index it returns and the plays its recording backend
 * noted. The recorder's clock reads the runtime's time, so voices age as a test steps the runtime.
 * Music tests use a MusicMixer alone, where time passes by rendering samples.
 */
using System.Numerics;
using Wobble.Engine.Audio;
using Wobble.Engine.Core;

namespace Wobble.Tests.Engine.Audio;

/// <summary>The mixing rules, headless: voices, buses, distance and pan, the music's fades and duck.</summary>
public class AudioSystemTests
{
    private static AudioClip Tone(float seconds, int voices = 2, float interval = 0f) =>
        new Synth(seconds, "t").Tone(0f, seconds, 440f, Wave.Sine, 1f, Envelope.Pad(0.01f, 0.01f)).ToClip(voices, interval, 0.5f);

    /// <summary>
    /// The runtime is handed over undisposed, so the caller owns it. The clock is a lambda, so the
    /// device reads the current time after each step.
    /// </summary>
    private static (AudioSystem Audio, RecordingSoundBackend Device, Runtime Rt) Live()
    {
        var rt = new Runtime();
        var device = new RecordingSoundBackend { Clock = () => rt.RealTime };
        var audio = rt.GetSystem<AudioSystem>();
        audio.Backend = device;
        return (audio, device, rt);
    }

    [Fact]
    public void Voices_are_capped_the_oldest_is_taken_over_and_a_silent_bus_plays_nothing()
    {
        var (audio, device, rt) = Live();
        using var _ = rt;
        var clip = Tone(1f, voices: 2);
        // Play returns the voice index it used, or -1 when it starts nothing.
        Assert.Equal(0, audio.Play(clip));
        rt.Step(0.1f);
        Assert.Equal(1, audio.Play(clip));
        rt.Step(0.1f);
        Assert.Equal(0, audio.Play(clip)); // the first is the oldest
        Assert.Equal(2, audio.ActiveVoices(clip));
        // 1.5 seconds outlasts the 1-second clip, so both voices have run out.
        rt.Step(1.5f);
        Assert.Equal(0, audio.ActiveVoices(clip));

        var spaced = Tone(0.05f, voices: 4, interval: 0.1f);
        audio.Play(spaced);
        Assert.Equal(-1, audio.Play(spaced)); // too soon after the last

        // Drops the earlier plays, so Single below sees just the last one.
        device.Clear();
        audio.EffectsVolume = 0f;
        Assert.Equal(-1, audio.Play(clip));
        Assert.Empty(device.Plays);
        audio.EffectsVolume = 0.5f;
        audio.Play(clip, volume: 0.8f);
        // 0.8 for the play times 0.5 for the effects bus gives 0.4.
        Assert.Equal(0.4f, device.Plays.Single().Volume, 4);
    }

    [Theory]
    [InlineData(5f, 0f, 1f, 0.8f)]    // near, to the right: full and panned right
    [InlineData(-5f, 0f, 1f, -0.8f)]  // near, to the left
    [InlineData(0f, 24f, 0.5f, 0f)]   // twice the near distance ahead: half as loud, centred
    [InlineData(0f, 70f, 0f, 0f)]     // beyond earshot
    public void World_sounds_fall_off_with_distance_and_pan_to_their_side(float x, float z, float gain, float pan)
    {
        var (g, p) = SpatialMix.Compute(Vector3.Zero, Vector3.UnitX, new Vector3(x, 0f, z));
        Assert.Equal(gain, g, 2);
        Assert.Equal(pan, p, 2);
    }

    [Fact]
    public void A_sound_out_of_earshot_takes_no_voice()
    {
        var (audio, device, rt) = Live();
        using var _ = rt;
        audio.ListenerPosition = Vector3.Zero;
        Assert.Equal(-1, audio.PlayAt(Tone(0.2f), new Vector3(0f, 0f, 100f)));
        Assert.Empty(device.Plays);
    }

    /// <summary>
    /// Root mean square, a loudness measure that ignores sign. An empty span gives NaN.
    /// </summary>
    private static float Rms(ReadOnlySpan<float> s)
    {
        double sum = 0;
        foreach (var v in s) sum += v * v;
        return (float)Math.Sqrt(sum / s.Length);
    }

    [Fact]
    public void Music_cross_fades_ducks_under_a_video_and_is_silent_at_volume_zero()
    {
        var music = new MusicMixer();
        var a = Tone(0.5f);
        var b = Tone(0.7f);
        // Half a second of samples, so one block completes the 0.5-second fade and is half of the
        // 1-second one.
        var block = new float[AudioClip.SampleRate / 2];
        music.Play(a, fadeSeconds: 0.5f);
        music.Render(block);
        Assert.Equal(1f, music.GainOf(a));
        music.Render(block);
        // The fade is over by now, so this is the reference level for the duck check.
        float full = Rms(block.AsSpan(block.Length / 2));

        music.Play(b, fadeSeconds: 1f);
        music.Render(block);
        Assert.InRange(music.GainOf(a), 0.45f, 0.55f);
        Assert.InRange(music.GainOf(b), 0.45f, 0.55f);
        music.Render(block);
        music.Render(block);
        Assert.Equal(0f, music.GainOf(a));
        Assert.Same(b, music.Current);
        // asking for the loop that plays goes on with it
        music.Play(b);
        Assert.Equal(1f, music.GainOf(b));

        music.Ducked = true;
        music.Render(block);
        music.Render(block);
        // Tones a and b share pitch and amplitude, so their levels compare. Only the tail is
        // measured, once the duck has settled.
        Assert.InRange(Rms(block.AsSpan(block.Length / 2)) / full, MusicMixer.DuckedGain * 0.8f, MusicMixer.DuckedGain * 1.2f);
        music.Ducked = false;
        music.Volume = 0f;
        music.Render(block);
        // This render overwrites the block that held the volume change, leaving settled output
        // that must be exactly zero.
        music.Render(block);
        Assert.All(block, s => Assert.Equal(0f, s));
    }

    [Fact]
    public void Without_a_device_nothing_is_played_or_pumped()
    {
        using var rt = new Runtime();
        var audio = rt.GetSystem<AudioSystem>();
        Assert.False(audio.Enabled);
        Assert.Equal(-1, audio.Play(Tone(0.1f)));
        Assert.Equal(-1, audio.PlayAt(Tone(0.1f), Vector3.Zero));
    }
}
