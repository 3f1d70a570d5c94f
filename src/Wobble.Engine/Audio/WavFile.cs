/*
 * Turns a clip into WAV bytes and back, using a fixed 44-byte header followed by little-endian
 * 16-bit samples. Encode and Decode share only these byte offsets, so a change to the layout in
 * one must be matched in the other.
 */
using System.Buffers.Binary;

namespace Wobble.Engine.Audio;

/// <summary>Writes and reads 16-bit PCM mono WAV files, the form the device and the `sounds` verb use.</summary>
public static class WavFile
{
    private const int HeaderBytes = 44;

    /// <summary>The clip as a whole WAV file in memory.</summary>
    public static byte[] Encode(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var pcm = clip.ToPcm16();
        var bytes = new byte[HeaderBytes + pcm.Length * 2];
        var s = bytes.AsSpan();
        "RIFF"u8.CopyTo(s);
        // The RIFF size leaves out the tag and the size field itself, 8 bytes: a clip of 2 samples
        // makes 48 bytes and stores 40.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], bytes.Length - 8);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], 1); // mono
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], AudioClip.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], AudioClip.SampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], pcm.Length * 2);
        for (int i = 0; i < pcm.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(s[(HeaderBytes + i * 2)..], pcm[i]);
        return bytes;
    }

    /// <summary>The samples of a file <see cref="Encode"/> wrote, as floats −1 … 1.</summary>
    public static float[] Decode(ReadOnlySpan<byte> wav)
    {
        if (wav.Length < HeaderBytes || !wav[..4].SequenceEqual("RIFF"u8) || !wav[8..12].SequenceEqual("WAVE"u8))
            throw new InvalidDataException("not a WAV file");
        if (BinaryPrimitives.ReadInt16LittleEndian(wav[22..]) != 1 || BinaryPrimitives.ReadInt16LittleEndian(wav[34..]) != 16)
            throw new InvalidDataException("only 16-bit mono WAV files are read");
        // The smaller of the declared data size and the bytes present counts, so a cut-off file
        // yields the samples it still holds; halving drops an odd byte. With 10 declared and 7
        // present, n is 3.
        int n = Math.Min(BinaryPrimitives.ReadInt32LittleEndian(wav[40..]), wav.Length - HeaderBytes) / 2;
        var samples = new float[n];
        // Dividing by 32768 maps −32768 to exactly −1, while 32767 ends just below 1.
        for (int i = 0; i < n; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(wav[(HeaderBytes + i * 2)..]) / 32768f;
        return samples;
    }
}
