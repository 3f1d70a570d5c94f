namespace Wobble.Engine.Audio;

/// <summary>No device: every call is dropped. Headless runs and a machine without sound use it.</summary>
public sealed class NullSoundBackend : ISoundBackend
{
    public static readonly NullSoundBackend Instance = new();

    public bool IsAvailable => false;
    public void Load(AudioClip clip) { }
    public void Play(AudioClip clip, int voice, float volume, float pan, float pitch) { }
    public void Pump(MusicMixer music) { }
    public void Dispose() { }
}
