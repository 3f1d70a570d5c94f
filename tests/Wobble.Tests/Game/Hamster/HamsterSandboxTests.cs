/*
 * Holds the authored hamster to fixed limits by running the trials in HamsterTrials, which each
 * create their own runtime, load the sandbox and return a Result. The meaning of Value depends on
 * the trial: units travelled, stage reached, seconds taken or distance drifted. A null shape
 * selects the authored proportions. TuningBench puts shapes read from an environment variable
 * through the same trials, so a limit changed in a test has to be changed there too.
 */
using System.Globalization;
using System.Numerics;
using Wobble.Game.Hamster;
using Wobble.Game.Sandboxes;
using Xunit.Abstractions;
using static Wobble.Tests.Game.Hamster.HamsterTrials;

namespace Wobble.Tests.Game.Hamster;

/// <summary>The authored hamster in its sandbox, in simulated time.</summary>
public class HamsterSandboxTests(ITestOutputHelper output)
{
    [Fact]
    public void HoldingTheStickForwardWalksFiveUnitsInFiveSecondsUpright()
    {
        var r = Walk(null);
        output.WriteLine($"walked {r.Value}: {r.Log}");
        // Walk signs the distance by the facing, so a hamster that slides backwards scores below
        // zero and fails.
        Assert.True(r.Value >= 5f, $"walked only {r.Value} units in 5 s: {r.Log}");
        Assert.True(r.Upright, $"the head dropped below the spine: {r.Log}");
    }

    [Fact]
    public void BacksUpWhenTheStickPointsBehind()
    {
        var r = Back(null);
        output.WriteLine($"backed {r.Value}: {r.Log}");
        Assert.True(r.Value > 0.5f, $"backed only {r.Value} units in 2 s: {r.Log}");
        // Back samples the pose once, after the two seconds, so a stumble it recovers from passes;
        // Walk checks the head on every frame.
        Assert.True(r.Upright, $"fell over backing up: {r.Log}");
    }

    [Fact]
    public void WalkingGetsOverTheStepAndUpTheSlope()
    {
        var r = Climb(null);
        output.WriteLine(r.Log);
        // Value is a stage, not a distance: 1 is past the step, 2 is past the slope as well. Two
        // asserts let the message say which obstacle stopped it.
        Assert.True(r.Value >= 1f, $"stuck at the step: {r.Log}");
        Assert.True(r.Value >= 2f, $"stuck on the slope: {r.Log}");
        Assert.True(r.Upright, $"climbed but fell over: {r.Log}");
    }

    // laid down turned backwards by the degrees (forwards when negative), on open floor or with the wall beside it
    [Theory]
    [InlineData("on its side", 90f, false, false)]
    [InlineData("laid back past its paws", 120f, false, false)]
    [InlineData("on its back", 150f, false, false)]
    [InlineData("on its back, tapped", 150f, false, true)]
    [InlineData("upside down", 180f, false, false)]
    [InlineData("on its nose", -90f, false, false)]
    [InlineData("head down", -150f, false, true)]
    [InlineData("on its back, wedged against the wall", 135f, true, false)]
    [InlineData("on its nose, wedged against the wall", -120f, true, true)]
    public void FromAnyPoseItIsOnItsPawsWithinTwoAndAHalfSeconds(string pose, float degrees, bool atWall, bool tap)
    {
        // A null position keeps the sandbox's own start. The wall rows move the ragdoll to 0.9
        // short of WallX before it is turned.
        Vector3? at = atWall ? new Vector3(SandboxHamster.WallX - 0.9f, SandboxHamster.WallTop, 0f) : null;
        var r = StandUp(null, degrees, at, tap);
        output.WriteLine($"{pose}: {r.Value} s: {r.Log}");
        // StandUp returns NaN when the hamster is not up within 4 s, or when the turn never took
        // it out of the upright pose. Any comparison with NaN is false, so both cases fail here.
        Assert.True(r.Value <= 2.5f, $"{pose}: not on its paws within 2.5 s ({r.Value}): {r.Log}");
    }

    [Fact]
    public void ReleasedAfterAWalkItSettlesUprightAndStaysPut()
    {
        var r = Settle(null);
        output.WriteLine($"drift {r.Value}: {r.Log}");
        // Drift is the largest distance seen during the five seconds, so swaying away and coming
        // back still counts.
        Assert.True(r.Value <= 0.3f, $"drifted {r.Value} units: {r.Log}");
        Assert.True(r.Upright, $"did not stay upright at rest: {r.Log}");
    }

    /// <summary>
    /// The tuning bench: with WOBBLE_HAMSTER_TUNE set to variants separated by ';' (each
    /// "Field=value,Field=x:y:z" over the authored proportions) it prints every trial for each and
    /// fails naming the variants that miss one, the stand-up from its back included. The authored
    /// proportions are held to the same trials by the tests above.
    /// </summary>
    [SkippableFact]
    public void TuningBench()
    {
        var env = Environment.GetEnvironmentVariable("WOBBLE_HAMSTER_TUNE");
        Skip.If(string.IsNullOrWhiteSpace(env), "a tuning bench: set WOBBLE_HAMSTER_TUNE=\"Field=value;...\" to run it");
        var failed = new List<string>();
        // Empty entries are kept, and an empty one yields the default shape. A leading ';'
        // therefore runs the authored proportions first, as a baseline for the variants after it.
        foreach (var variant in env.Split(';'))
        {
            // An unknown field name or a missing value throws here and ends the bench before later
            // variants run.
            var shape = Variant(variant);
            var walk = Walk(shape);
            var back = Back(shape);
            var climb = Climb(shape);
            var stand = StandUp(shape);
            var standSteep = StandUp(shape, 135f);
            var settle = Settle(shape);
            // Repeats the limits of the tests above, though the stand-up is tried only at 90 and
            // 135 degrees, without wall or tap. A NaN stand-up time fails its comparison.
            bool pass = walk.Value >= 5f && walk.Upright && back.Value > 0.5f && back.Upright
                && climb.Value >= 2f && climb.Upright && stand.Value <= 2.5f && standSteep.Value <= 2.5f
                && settle.Value <= 0.3f && settle.Upright;
            if (!pass) failed.Add(variant == "" ? "(authored)" : variant);
            // The invariant culture keeps the decimal point, so printed figures read the same on
            // every machine.
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"[{(pass ? "PASS" : "fail")}] {(variant == "" ? "(authored)" : variant)}\n  walk {walk.Value:0.00} up={walk.Upright} | back {back.Value:0.00} up={back.Upright} | climb {climb.Value} up={climb.Upright} | stand {stand.Value:0.00}s/{standSteep.Value:0.00}s | settle {settle.Value:0.000} up={settle.Upright}"));
            output.WriteLine($"  walk: {walk.Log}\n  climb: {climb.Log}\n  stand: {stand.Log}\n  stand 135: {standSteep.Log}\n  settle: {settle.Log}");
        }
        // Asserted after the loop, so one failing variant does not hide the results of the rest.
        Assert.True(failed.Count == 0, "variants missing a trial (see the output): " + string.Join("; ", failed));
    }
}
