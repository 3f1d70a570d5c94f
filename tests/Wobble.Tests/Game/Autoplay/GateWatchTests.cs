using Wobble.Game.Autoplay;

namespace Wobble.Tests.Game.Autoplay;

/// <summary>The bot's timing of gates, on a gate whose danger starts at x 10 and that opens when told.</summary>
public class GateWatchTests
{
    private sealed class Gate : IAutoplayGate
    {
        public bool open;
        public float StartX => 10f;
        public float EndX => 11f;
        public bool IsOpen(float secondsToCross) => open;
    }

    [Theory]
    // head positions in turn while the gate stays shut: it stops in the waiting band, then creeps
    // on (a hamster let go of leans forward) past the band's end, up to the danger's edge
    [InlineData(new[] { 8.9f, 9.3f, 9.5f, 9.9f })]
    // a bigger creep in one frame's look (a lean after a stop) still waits
    [InlineData(new[] { 9.1f, 9.6f })]
    public void A_hamster_that_creeps_while_waiting_for_a_shut_gate_keeps_waiting_up_to_the_danger(float[] heads)
    {
        var gate = new Gate();
        var watch = new GateWatch();
        var gates = new[] { gate };
        bool heldFromStart = watch.ShouldWait(gates, heads[0]);
        Assert.True(heldFromStart);
        bool waitedThroughout = heads.Skip(1).All(x => watch.ShouldWait(gates, x));
        Assert.True(waitedThroughout, string.Join(", ", heads));
        gate.open = true;
        Assert.False(watch.ShouldWait(gates, heads[^1]));
        // set off: it keeps going even when the gate shuts behind the first step
        gate.open = false;
        Assert.False(watch.ShouldWait(gates, heads[^1] + 0.05f));
    }

    [Fact]
    public void A_hamster_first_seen_past_the_waiting_band_is_not_stopped_inside_the_danger()
    {
        var watch = new GateWatch();
        Assert.False(watch.ShouldWait(new[] { new Gate() }, 9.6f));
        Assert.False(watch.ShouldWait(new[] { new Gate() }, 10.2f));
    }

    [Fact]
    public void A_new_life_just_short_of_a_gate_set_off_through_waits_for_it_again()
    {
        var gate = new Gate { open = true };
        var watch = new GateWatch();
        var gates = new[] { gate };
        Assert.False(watch.ShouldWait(gates, 9f)); // set off
        gate.open = false;
        // the gate ended that life; the checkpoint stands 1.5 before it, too near to count as "back behind it"
        Assert.False(watch.ShouldWait(gates, 8.5f)); // still set off: nothing tells it otherwise
        watch.Reset();
        Assert.True(watch.ShouldWait(gates, 8.9f));
        // a knock back well behind the gate forgets it as well
        gate.open = true;
        Assert.False(watch.ShouldWait(gates, 9f));
        gate.open = false;
        Assert.False(watch.ShouldWait(gates, 7f));
        Assert.True(watch.ShouldWait(gates, 8.9f));
    }
}
