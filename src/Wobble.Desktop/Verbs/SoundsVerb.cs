/*
 * Writes the sound bank to disk: the public Run hands the console to the internal one, which
 * checks the command line, then encodes each named clip to its own WAV file and reports it with
 * the line Describe builds.
 */
using System.CommandLine;
using System.Globalization;
using Wobble.Engine.Audio;
using Wobble.Game.Audio;

namespace Wobble.Desktop.Verbs;

/// <summary>`wobble sounds --out DIR`: renders every effect and music loop to a 16-bit WAV file and prints its length and peak.</summary>
public sealed class SoundsVerb : IVerb
{
    public string Name => "sounds";
    public string Summary => "renders every sound effect and music loop to a 16-bit WAV file";
    public string Usage => "sounds --out DIR [--data-dir DIR] [--content-dir DIR]";

    public void Declare(Command command) =>
        command.Options.Add(CommandLine.Value("out", "DIR", "the folder the .wav files go to (made when missing)"));

    public int Run(CommandLine line) => Run(line, Console.Out);

    internal int Run(CommandLine line, TextWriter output)
    {
        var dir = DataPaths.CheckFolder(line.Require("out"), "--out");
        // Unknown options are refused before the folder is made or a file written.
        line.RejectUnknown();
        Directory.CreateDirectory(dir);
        foreach (var name in SoundBank.AllNames)
        {
            var clip = SoundBank.Get(name)!;
            var file = Path.Combine(dir, name + ".wav");
            File.WriteAllBytes(file, WavFile.Encode(clip));
            output.WriteLine(Describe(name + ".wav", clip));
        }
        return 0;
    }

    /// <summary>"coin.wav  0.500 s  peak 0.700 (-3.1 dBFS)".</summary>
    internal static string Describe(string file, AudioClip clip)
    {
        float peak = clip.Peak;
        // Decibels relative to a peak of 1: 0.5 gives 20 × log10(0.5) = -6.0. The logarithm of a
        // silent clip's zero peak is not finite, so that case prints -inf.
        string db = peak > 0f ? (20.0 * Math.Log10(peak)).ToString("0.0", CultureInfo.InvariantCulture) : "-inf";
        return string.Create(CultureInfo.InvariantCulture, $"{file,-22} {clip.Seconds,7:0.000} s  peak {peak:0.000} ({db} dBFS)");
    }
}
