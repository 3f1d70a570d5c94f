namespace Wobble.Engine.Audio;

/// <summary>
/// A device that keeps what it was asked to play instead of playing it, and renders the music it
/// is pumped at the rate game time passes (tests read both).
/// </summary>
public sealed class RecordingSoundBackend : ISoundBackend
{
    /// <summary>One play: the clip, its voice, gain, pan, pitch and the real time it started.</summary>
    public readonly record struct Played(string Clip, int Voice, float Volume, float Pan, float Pitch, double Time);

    private readonly List<Played> plays = new();
    private readonly List<string> loaded = new();
    private readonly List<float> music = new();
    private float[] block = Array.Empty<float>();
    private double owed;

    /// <summary>Supplies the time for <see cref="Played.Time"/> and the music pump (the runtime's real time).</summary>
    public Func<double>? Clock { get; set; }

    public bool IsAvailable => true;
    public IReadOnlyList<Played> Plays => plays;
    public IReadOnlyList<string> Loaded => loaded;

    /// <summary>Every music sample rendered so far, or none when <see cref="KeepMusic"/> is off.</summary>
    public IReadOnlyList<float> Music => music;
    public bool KeepMusic { get; set; }
    private double lastPump = double.NaN;

    public void Load(AudioClip clip) => loaded.Add(clip.Name);

    public void Play(AudioClip clip, int voice, float volume, float pan, float pitch) =>
        plays.Add(new Played(clip.Name, voice, volume, pan, pitch, Clock?.Invoke() ?? 0));

    public void Pump(MusicMixer music)
    {
        double now = Clock?.Invoke() ?? 0;
        if (double.IsNaN(lastPump)) lastPump = now;
        owed += (now - lastPump) * AudioClip.SampleRate;
        lastPump = now;
        int n = (int)owed;
        if (n <= 0) return;
        owed -= n;
        if (block.Length < n) block = new float[n];
        var span = block.AsSpan(0, n);
        music.Render(span);
        if (KeepMusic) foreach (var s in span) this.music.Add(s);
    }

    public void Clear() => plays.Clear();

    public void Dispose() { }
}
