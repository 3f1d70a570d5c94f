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

    [Fact]
    public void Spikes_over_the_water_are_kept_out_of_and_those_on_the_bank_between_two_waters_end_the_ride()
    {
        // the cave river: two stretches of water with a ledge between them, whose roof spikes pop the first bubble
        using var g = TestGame.Shipped("Level_21");
        var through = g.Rt.Scenes.FindAll<BubbleSpike>().ToDictionary(s => s.GameObject.Name, s => ((IAutoplayRideMark)s).RideThrough);
        Assert.False(through["Spike Hanging 1"]);
        Assert.False(through["Spike On Rock 1"]);
        Assert.True(through["Spike Pop 1"]); // on the bank before the second water
        Assert.False(through["Spike Hanging 3"]);
        Assert.False(through["Spike On Rock 2"]);
        Assert.True(through["Spike Pop 4"]); // past the last water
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
