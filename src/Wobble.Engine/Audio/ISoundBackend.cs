namespace Wobble.Engine.Audio;

/// <summary>
/// What plays the sounds: the desktop's audio device, or nothing. The <see cref="AudioSystem"/>
/// decides which voice plays, how loud and where; a backend only carries that out, so everything
/// but the sound itself runs headless.
/// </summary>
public interface ISoundBackend : IDisposable
{
    /// <summary>A device is open; when false the audio system does nothing at all (not even synthesis).</summary>
    bool IsAvailable { get; }

    /// <summary>Uploads a clip with <see cref="AudioClip.MaxVoices"/> voices; called once per clip, before its first play.</summary>
    void Load(AudioClip clip);

    /// <summary>Starts a voice of a loaded clip from its beginning (cutting off what it was playing).</summary>
    /// <param name="clip">A clip given to <see cref="Load"/>.</param>
    /// <param name="voice">0 … <see cref="AudioClip.MaxVoices"/> − 1.</param>
    /// <param name="volume">Linear gain, 0 … 1, the effects bus already applied.</param>
    /// <param name="pan">−1 left … 0 centre … 1 right.</param>
    /// <param name="pitch">Playback rate: 2 is an octave up and half as long.</param>
    void Play(AudioClip clip, int voice, float volume, float pan, float pitch);

    /// <summary>Hands the device the music it needs next, rendered by <paramref name="music"/>; called once a frame.</summary>
    void Pump(MusicMixer music);
}
