using Raylib_cs;
using Wobble.Engine.Audio;
using Wobble.Engine.Core;

namespace Wobble.Desktop.Window;

/// <summary>
/// The desktop's sound device through raylib: each clip becomes a sound with an alias per extra
/// voice (aliases share the samples), and the music bus is one 16-bit mono stream that the mixer
/// fills as the device drains it.
/// </summary>
public sealed unsafe class RaylibSoundBackend : ISoundBackend
{
    /// <summary>Frames per stream buffer: about 93 ms, so a slow frame does not starve the music.</summary>
    private const int StreamFrames = 4096;

    private readonly Dictionary<AudioClip, Sound[]> sounds = new(ReferenceEqualityComparer.Instance);
    private readonly float[] mix = new float[StreamFrames];
    private readonly short[] pcm = new short[StreamFrames];
    private AudioStream stream;
    private bool streaming;
    private bool disposed;

    private RaylibSoundBackend() { }

    /// <summary>
    /// Opens the default output device; without one (no sound card, a CI machine, Xvfb) logs one
    /// line and gives back the silent backend, and raylib's own complaints are kept quiet.
    /// </summary>
    public static ISoundBackend Open()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        try { QuietStderr.Run(Raylib.InitAudioDevice); }
        finally { Raylib.SetTraceLogLevel(TraceLogLevel.Warning); }
        if (Raylib.IsAudioDeviceReady()) return new RaylibSoundBackend();
        Log.Info("no audio device: playing without sound");
        return NullSoundBackend.Instance;
    }

    public bool IsAvailable => !disposed;

    public void Load(AudioClip clip)
    {
        if (disposed || sounds.ContainsKey(clip)) return;
        var wave = Raylib.LoadWaveFromMemory(".wav", WavFile.Encode(clip));
        var voices = new Sound[clip.MaxVoices];
        voices[0] = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        for (int i = 1; i < voices.Length; i++) voices[i] = Raylib.LoadSoundAlias(voices[0]);
        sounds.Add(clip, voices);
    }

    public void Play(AudioClip clip, int voice, float volume, float pan, float pitch)
    {
        if (disposed || !sounds.TryGetValue(clip, out var voices) || voice < 0 || voice >= voices.Length) return;
        var s = voices[voice];
        Raylib.SetSoundVolume(s, volume);
        // raylib's pan is the left channel's share: 1 all left, 0.5 centre, 0 all right
        Raylib.SetSoundPan(s, 0.5f - pan * 0.5f);
        Raylib.SetSoundPitch(s, pitch);
        Raylib.PlaySound(s);
    }

    public void Pump(MusicMixer music)
    {
        if (disposed) return;
        if (!streaming)
        {
            Raylib.SetAudioStreamBufferSizeDefault(StreamFrames);
            stream = Raylib.LoadAudioStream(AudioClip.SampleRate, 16, 1);
            Raylib.PlayAudioStream(stream);
            streaming = true;
        }
        while (Raylib.IsAudioStreamProcessed(stream))
        {
            music.Render(mix);
            for (int i = 0; i < mix.Length; i++) pcm[i] = AudioClip.ToPcm16(mix[i]);
            fixed (short* p = pcm) Raylib.UpdateAudioStream(stream, p, StreamFrames);
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        foreach (var voices in sounds.Values)
        {
            for (int i = voices.Length - 1; i >= 1; i--) Raylib.UnloadSoundAlias(voices[i]);
            Raylib.UnloadSound(voices[0]);
        }
        sounds.Clear();
        if (streaming) Raylib.UnloadAudioStream(stream);
        Raylib.CloseAudioDevice();
    }
}
