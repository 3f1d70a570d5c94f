using Wobble.Game.Autoplay;
using Wobble.Game.Vehicles;

namespace Wobble.Tests.Game.Autoplay;

/// <summary>The bot's pilot rides the vehicle sandboxes from start to finish, as a player would.</summary>
public class RidePilotTests
{
    [Theory]
    // the bubble between the spikes and over the cliff; the glider through the boosters to the break
    [InlineData("Sandbox_Bubble")]
    [InlineData("Sandbox_Glider")]
    public void The_bot_rides_a_vehicle_sandbox_to_its_finish_without_a_loss(string sandbox)
    {
        using var g = TestGame.Shipped(sandbox);
        bool rode = false;
        var bot = new AutoplayBot(g.Rt);
        // seen from outside: the ride was out at some point while the bot played
        g.Gc.GameObject.AddComponent<RideWatch>().seen = () => rode = true;
        var result = bot.PlayCurrent(limitSeconds: 60f);
        Assert.True(result.Finished, result.ToString());
        Assert.Equal(0, result.Losses);
        Assert.True(rode);
        Assert.Empty(g.Errors);
    }

    private sealed class RideWatch : Wobble.Engine.Core.Behaviour
    {
        public Action? seen;
        protected override void Update()
        {
            if (Wobble.Game.Flow.GameController.instance?.vehicle is BubbleController or FlyCannon) seen?.Invoke();
        }
    }
}
