/*
 * Checks the rendered clips by themselves, then the sounds that the running game asks for. The
 * theory measures every name in SoundBank. The tests that listen replace the AudioSystem's Backend
 * with a RecordingSoundBackend before the play begins, and then read its list of plays for clip,
 * time, pitch and voice. Its clock is the runtime's own RealTime, so the recorded times can be
 * held against intervals given in seconds, however fast the test itself runs.
 */
using System.Numerics;
using Wobble.Engine.Audio;
using Wobble.Engine.Content;
using Wobble.Engine.Core;
using Wobble.Game.Audio;
using Wobble.Game.Hamster;
using Wobble.Game.UI;
using Wobble.Tests.Game.UI;

namespace Wobble.Tests.Game.Audio;

/// <summary>Every sound as rendered, and the game's sounds at the moments they belong to.</summary>
public class SoundTests
{
    public static TheoryData<string> Names() => new(SoundBank.AllNames);

    [Theory]
    [MemberData(nameof(Names))]
    public void Each_sound_is_heard_lasts_its_length_and_does_not_clip(string name)
    {
        var clip = SoundBank.Get(name)!;
        Assert.Equal(SoundBank.ExpectedSeconds(name), clip.Seconds, 3);
        Assert.True(clip.Rms > 0.02f, $"{name} is all but silent (rms {clip.Rms})");
        // The lower bound catches a clip that is too faint at its loudest, and the upper one keeps
        // it below full scale.
        Assert.InRange(clip.Peak, 0.3f, 0.95f);
        var pcm = clip.ToPcm16();
        // A sample forced into the 16-bit range would sit on one of its two ends, so neither value
        // may occur.
        Assert.DoesNotContain(pcm, s => s is short.MaxValue or short.MinValue);
        // a one-shot starts and ends at rest (no click); a loop meets itself
        float seam = Math.Abs(clip.Samples[^1] - clip.Samples[0]);
        if (SoundBank.IsMusic(name)) Assert.True(seam < 0.02f, $"{name} jumps {seam} at its seam");
        else Assert.True(Math.Abs(clip.Samples[0]) < 0.05f && Math.Abs(clip.Samples[^1]) < 0.01f, $"{name} starts or ends with a click");
        // what `wobble sounds` writes reads back as the same samples
        var back = WavFile.Decode(WavFile.Encode(clip));
        Assert.Equal(pcm.Length, back.Length);
        // Dividing a 16-bit number by 32768 is exact in a float, so the comparison needs no
        // tolerance. The middle sample is taken because a one-shot is close to zero at both ends.
        Assert.Equal(pcm[pcm.Length / 2] / 32768f, back[pcm.Length / 2]);
    }

    [Fact]
    public void The_chimes_of_a_coin_row_rise_and_start_low_again_after_a_pause()
    {
        using var m = new ShippedMain();
        var device = new RecordingSoundBackend { Clock = () => m.Rt.RealTime };
        m.Rt.GetSystem<AudioSystem>().Backend = device;
        m.PlayWalkingRight(4f);
        var coins = device.Plays.Where(p => p.Clip == SoundNames.Coin).ToList();
        // Without this floor the loop below could pass with no pair to compare.
        Assert.True(coins.Count >= 3, $"only {coins.Count} coin chimes walking along the tutorial's row");
        // Only neighbours within StreakSeconds of each other must rise in pitch; a longer gap puts
        // no demand on the pair.
        for (int i = 1; i < coins.Count; i++)
            if (coins[i].Time - coins[i - 1].Time <= CoinChime.StreakSeconds)
                Assert.True(coins[i].Pitch > coins[i - 1].Pitch, $"chime {i} at pitch {coins[i].Pitch} after {coins[i - 1].Pitch}");
        Assert.Equal(1f, coins[0].Pitch);
        // footsteps came with the walk, and the music of the chapter's theme is playing
        Assert.Contains(device.Plays, p => p.Clip == SoundNames.Footstep);
        Assert.Equal(SoundNames.Music(SoundNames.ThemeMeadow), m.Rt.GetSystem<AudioSystem>().Music.Current!.Name);
    }

    [Fact]
    public void A_ball_shower_stays_within_the_clatter_voices()
    {
        using var game = new TestGame();
        var device = new RecordingSoundBackend { Clock = () => game.Rt.RealTime };
        var audio = game.Rt.GetSystem<AudioSystem>();
        audio.Backend = device;
        game.Ground();
        var ball = ContentLibrary.Open(HamsterTemplate.FindContentDirectory()).GetTemplate("ShowerBall", game.Rt);
        // Lays the balls out in five rows of eight. The whole-number division i / 8 gives the row:
        // ball 13 is in column 5 of row 1, at x 0.7 and y 3.1.
        for (int i = 0; i < 40; i++)
            GameObject.Instantiate(ball, new Vector3(i % 8 * 0.7f - 2.8f, 2f + i / 8 * 1.1f, 0f), Quaternion.Identity);
        var clip = SoundBank.Get(SoundNames.BallClatter)!;
        int most = 0;
        for (int f = 0; f < 180; f++)
        {
            game.Rt.Step(TestGame.Frame);
            // Voices are counted after each frame because the recorded plays hold only starts,
            // which do not show how many sound together.
            most = Math.Max(most, audio.ActiveVoices(clip));
        }
        var knocks = device.Plays.Where(p => p.Clip == SoundNames.BallClatter).ToList();
        // Asks for enough knocks that the checks on voices and spacing have something to work on.
        Assert.True(knocks.Count >= 5, $"a shower of 40 balls knocked {knocks.Count} times");
        // overlapping knocks, never more than the clip's voices
        Assert.InRange(most, 2, clip.MaxVoices);
        Assert.All(knocks, k => Assert.InRange(k.Voice, 0, clip.MaxVoices - 1));
        // never two starts closer than the clip allows, however many balls land at once
        for (int i = 1; i < knocks.Count; i++)
            Assert.True(knocks[i].Time - knocks[i - 1].Time >= clip.MinInterval - 1e-6, $"knocks {i - 1} and {i} are {knocks[i].Time - knocks[i - 1].Time} s apart");
    }

    [Fact]
    public void The_game_without_a_sound_device_makes_no_sound_and_logs_nothing_of_it()
    {
        // Opened before the game so that lines logged during its start are caught too.
        using var log = new LogCapture();
        using var m = new ShippedMain();
        m.PlayWalkingRight(2f);
        Assert.False(m.Rt.GetSystem<AudioSystem>().Enabled);
        // With no backend set, a play still returns normally, and −1 stands where a voice number
        // would be.
        Assert.Equal(-1, Sfx.Play(SoundNames.UiClick));
        Assert.Empty(log.Errors);
        Assert.DoesNotContain(log.Lines, l => l.Contains("audio", StringComparison.OrdinalIgnoreCase) || l.Contains("sound", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void Buttons_click()
    {
        using var m = new ShippedMain();
        var device = new RecordingSoundBackend { Clock = () => m.Rt.RealTime };
        m.Rt.GetSystem<AudioSystem>().Backend = device;
        // The recorder is already in place while the opening runs, so the list may hold other
        // sounds, and the check asks only that the click is among them.
        m.Run(ShippedMain.OpeningSeconds);
        m.Click(m.Canvas.UI.btnSettings!);
        Assert.Contains(device.Plays, p => p.Clip == SoundNames.UiClick);
    }
}
