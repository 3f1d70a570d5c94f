using Wobble.Game.Autoplay;
using Wobble.Game.LevelElements.Hazards;
using Wobble.Game.Sandboxes;
using Wobble.Tests.Game.LevelElements;

namespace Wobble.Tests.Game.Autoplay;

/// <summary>The swinging ball tells the bot when a crossing fits between two of its sweeps over the path.</summary>
public sealed class KillerBallGateTests
{
    /// <summary>Units either side of the path the ball reaches, spikes and all (the ball's own figure).</summary>
    private const float Reach = 0.9f;

    [Theory]
    // crossings that fit in the time the ball is out of the path: every go gets through, and each swing offers one
    [InlineData(1.5f, true)]
    [InlineData(2.5f, true)]
    // a crossing longer than that: the bot still goes, but only the moment the ball has left the path
    [InlineData(3.5f, false)]
    public void A_go_is_given_only_when_the_ball_stays_out_of_the_path_long_enough(float secondsToCross, bool fits)
    {
        using var play = new SandboxPlay(SandboxHazards.SceneName);
        var ball = play.Find<KillerBall>();
        IAutoplayGate gate = ball;
        var z = new List<float>();
        var go = new List<bool>();
        float frame = SandboxPlay.Frame;
        for (float t = 0; t < 30f; t += frame)
        {
            play.Run(frame);
            z.Add(ball.Transform.Position.Z);
            go.Add(gate.IsOpen(secondsToCross));
        }
        int ahead = (int)(secondsToCross / frame);
        int swingsWithAGo = 0;
        bool wasOpen = false;
        for (int i = 0; i + ahead < z.Count; i++)
        {
            if (go[i] && !wasOpen) swingsWithAGo++;
            wasOpen = go[i];
            if (!go[i]) continue;
            Assert.True(MathF.Abs(z[i]) > Reach, $"a go at frame {i} with the ball in the path");
            if (fits)
                for (int k = i; k <= i + ahead; k++)
                    Assert.True(MathF.Abs(z[k]) > Reach * 0.95f, $"a go at frame {i} meets the ball in the path at frame {k}");
            else
            {
                // only the first moments out of the path
                int left = i;
                while (left > 0 && MathF.Abs(z[left - 1]) > Reach) left--;
                Assert.True((i - left) * frame < 0.3f || left == 0, $"a late go at frame {i}, {(i - left) * frame:0.00} s after the ball left the path");
            }
        }
        // 30 s of a 6.8 s swing there and back: at least six times out of the path, each with a go
        Assert.True(swingsWithAGo >= 6, $"{swingsWithAGo} goes in 30 s");
    }
}
