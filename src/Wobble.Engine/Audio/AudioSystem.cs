using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Rendering;

namespace Wobble.Engine.Audio;

/// <summary>
/// The sound of one runtime: the effects bus with its voices, the music bus, and the listener (the
/// main camera). Code asks it to play a clip, in the world or flat; it picks the voice (at most
/// <see cref="AudioClip.MaxVoices"/> of a clip at once, the oldest taken over), applies the bus
/// volume, the distance and the pan, and tells the <see cref="Backend"/>. With no device
/// (<see cref="NullSoundBackend"/>) every call returns at once.
/// </summary>
public sealed class AudioSystem : RuntimeSystem
{
    private sealed class Voices
    {
        public required double[] Ends;
        public required double[] Starts;
        public double LastStart = double.NegativeInfinity;
    }

    private readonly Dictionary<AudioClip, Voices> voices = new(ReferenceEqualityComparer.Instance);
    private ISoundBackend backend = NullSoundBackend.Instance;
    private float effectsVolume = 1f;

    public MusicMixer Music { get; } = new();

    /// <summary>What plays the sound; the desktop installs its device, everything else plays nothing.</summary>
    public ISoundBackend Backend
    {
        get => backend;
        set
        {
            backend = value ?? NullSoundBackend.Instance;
            voices.Clear();
        }
    }

    /// <summary>A device is there to hear anything: callers may skip making a sound when not.</summary>
    public bool Enabled => backend.IsAvailable;

    /// <summary>The player's effects volume, 0 … 1; at 0 nothing is played.</summary>
    public float EffectsVolume
    {
        get => effectsVolume;
        set => effectsVolume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public float MusicVolume
    {
        get => Music.Volume;
        set => Music.Volume = value;
    }

    /// <summary>Where the sounds are heard from; follows the main camera each frame.</summary>
    public Vector3 ListenerPosition { get; set; }
    /// <summary>The listener's right, a unit vector.</summary>
    public Vector3 ListenerRight { get; set; } = Vector3.UnitX;

    /// <summary>The audio system of this thread's runtime, or null when there is none.</summary>
    public static AudioSystem? Current => Runtime.Current?.GetSystem<AudioSystem>();

    /// <summary>Plays a flat sound (the interface, a jingle): centred, at <paramref name="volume"/>.</summary>
    /// <returns>The voice it took, or −1 when nothing was played.</returns>
    public int Play(AudioClip clip, float volume = 1f, float pitch = 1f, float pan = 0f) =>
        Start(clip, volume, pan, pitch);

    /// <summary>Plays a sound at a point of the world, quieter with distance and panned to its side.</summary>
    /// <returns>The voice it took, or −1 when nothing was played (out of earshot, a silent bus, too soon after the last).</returns>
    public int PlayAt(AudioClip clip, Vector3 position, float volume = 1f, float pitch = 1f)
    {
        if (!Enabled) return -1;
        var (gain, pan) = SpatialMix.Compute(ListenerPosition, ListenerRight, position);
        return Start(clip, volume * gain, pan, pitch);
    }

    /// <summary>Voices of <paramref name="clip"/> still sounding now.</summary>
    public int ActiveVoices(AudioClip clip)
    {
        if (!voices.TryGetValue(clip, out var v)) return 0;
        double now = Runtime.RealTime;
        int n = 0;
        foreach (var end in v.Ends) if (end > now) n++;
        return n;
    }

    private int Start(AudioClip clip, float volume, float pan, float pitch)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!Enabled) return -1;
        float gain = Math.Clamp(volume, 0f, 1f) * effectsVolume;
        if (!(gain > 0.001f) || !(pitch > 0f)) return -1;
        double now = Runtime.RealTime;
        if (!voices.TryGetValue(clip, out var v))
        {
            backend.Load(clip);
            v = new Voices { Ends = new double[clip.MaxVoices], Starts = new double[clip.MaxVoices] };
            Array.Fill(v.Ends, double.NegativeInfinity);
            Array.Fill(v.Starts, double.NegativeInfinity);
            voices.Add(clip, v);
        }
        if (now - v.LastStart < clip.MinInterval) return -1;
        // a free voice, else the one that started first
        int voice = 0;
        for (int i = 0; i < v.Ends.Length; i++)
        {
            if (v.Ends[i] <= now) { voice = i; break; }
            if (v.Starts[i] < v.Starts[voice]) voice = i;
        }
        v.Starts[voice] = now;
        v.Ends[voice] = now + clip.Seconds / pitch;
        v.LastStart = now;
        backend.Play(clip, voice, gain, Math.Clamp(pan, -1f, 1f), pitch);
        return voice;
    }

    // the first phase of every frame, paused ones too: the music goes on under the pause menu
    public override void SampleInput()
    {
        if (!Enabled) return;
        backend.Pump(Music);
        var cam = Camera.Main;
        if (cam is null) return;
        ListenerPosition = cam.Transform.Position;
        ListenerRight = cam.Transform.Right;
    }

    public override void Shutdown()
    {
        backend.Dispose();
        backend = NullSoundBackend.Instance;
    }
}
