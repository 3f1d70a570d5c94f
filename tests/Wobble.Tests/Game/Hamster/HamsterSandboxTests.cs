using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Physics;
using Wobble.Engine.Storage;
using Wobble.Game.Hamster;
using Wobble.Game.Sandboxes;
using Xunit.Abstractions;

namespace Wobble.Tests.Game.Hamster;

/// <summary>The hamster in its sandbox, in simulated time.</summary>
public class HamsterSandboxTests(ITestOutputHelper output)
{
    private const float Frame = 1 / 60f;

    private static HamsterController Load(Runtime rt, Vector3? at = null)
    {
        Prefs.Use(new MemoryPreferences());
        Rng.Seed(3);
        SandboxHamster.Register(rt.Scenes);
        rt.Scenes.LoadScene(SandboxHamster.SceneName);
        var hc = rt.Scenes.FindFirst<HamsterController>()!;
        if (at is { } p) Move(hc, p);
        rt.Step(Frame);
        return hc;
    }

    /// <summary>Moves the whole ragdoll by the offset that puts its root at <paramref name="p"/>.</summary>
    private static void Move(HamsterController hc, Vector3 p)
    {
        var delta = p - hc.Transform.Position;
        foreach (var rb in hc.GetComponentsInChildren<Rigidbody>())
        {
            rb.Position += delta;
            rb.Velocity = Vector3.Zero;
        }
    }

    private static void Hold(Runtime rt, HamsterController hc, float sx, float sy, float seconds)
    {
        for (float t = 0; t < seconds; t += Frame)
        {
            hc.SetXY(sx, sy);
            rt.Step(Frame);
        }
    }

    private static bool Upright(HamsterController hc) =>
        hc.rBodyHead!.Position.Y > hc.rBodySpine2!.Position.Y && hc.rBodySpine2.Position.Y > hc.rBodyLeg!.Position.Y - 0.05f;

    private void Trace(HamsterController hc, string label) =>
        output.WriteLine($"{label}: head {hc.rBodyHead!.Position} spine2 {hc.rBodySpine2!.Position} leg {hc.rBodyLeg!.Position} arm {hc.rBodyArm!.Position} onGround {hc.legOnGround}/{hc.armOnGround}");

    [Fact]
    public void HoldingTheStickForwardWalksFiveUnitsInFiveSecondsUpright()
    {
        using var rt = new Runtime();
        var hc = Load(rt);
        Hold(rt, hc, 0f, 0f, 0.5f);
        float startX = hc.GetHeadPosition().X;
        for (int s = 0; s < 5; s++)
        {
            Hold(rt, hc, 1f, 0f, 1f);
            Trace(hc, $"t={s + 1}");
            Assert.True(hc.rBodyHead!.Position.Y > hc.rBodySpine2!.Position.Y, "the head stays above the spine");
        }
        float walked = (hc.GetHeadPosition().X - startX) * hc.Direction;
        output.WriteLine($"walked {walked}");
        Assert.True(walked >= 5f, $"walked only {walked} units in 5 s");
    }

    [Fact(Skip = "ragdoll tuning not there yet: see the hamster notes")]
    public void WalkingGetsOverTheStepAndUpTheSlope()
    {
        using var rt = new Runtime();
        var hc = Load(rt, new Vector3(SandboxHamster.StepX - 1.5f, 0, 0));
        Hold(rt, hc, 1f, 0f, 6f);
        Trace(hc, "after 6 s");
        Assert.True(hc.rBodyLeg!.Position.X > SandboxHamster.StepX + 0.5f, "over the step");
        Hold(rt, hc, 1f, 0f, 6f);
        Trace(hc, "after 12 s");
        Assert.True(hc.rBodyLeg!.Position.X > SandboxHamster.SlopeX + SandboxHamster.SlopeRun, "up the slope");
        Assert.True(Upright(hc));
    }

    [Fact]
    public void BacksUpWhenTheStickPointsBehind()
    {
        using var rt = new Runtime();
        var hc = Load(rt);
        Hold(rt, hc, 0f, 0f, 0.5f);
        float startX = hc.GetHeadPosition().X;
        Hold(rt, hc, -1f, 0f, 2f);
        Trace(hc, "backed");
        Assert.True(hc.GetHeadPosition().X < startX - 0.5f, "moved backwards");
        Assert.True(Upright(hc));
    }

    [Fact(Skip = "ragdoll tuning not there yet: see the hamster notes")]
    public void LaidOnItsBackItIsOnItsFeetWithinTwoAndAHalfSeconds()
    {
        using var rt = new Runtime();
        var hc = Load(rt);
        Hold(rt, hc, 0f, 0f, 0.3f);
        // tip it backwards about the feet by 90°
        var pivot = hc.LegGroundCheckPoint!.Position;
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        foreach (var rb in hc.GetComponentsInChildren<Rigidbody>())
        {
            rb.Position = pivot + Vector3.Transform(rb.Position - pivot, turn) + new Vector3(0, 0.3f, 0);
            rb.Rotation = turn * rb.Rotation;
            rb.Velocity = Vector3.Zero;
            rb.AngularVelocity = Vector3.Zero;
        }
        rt.Step(Frame);
        Trace(hc, "laid");
        Assert.False(Upright(hc));
        float t = 0;
        while (t < 2.5f && !(Upright(hc) && hc.legOnGround))
        {
            rt.Step(Frame);
            t += Frame;
            if ((int)(t / Frame) % 15 == 0) Trace(hc, $"t={t:0.00} standUp={hc.standUpTimer:0.00}");
        }
        Trace(hc, $"after {t:0.00} s");
        Assert.True(Upright(hc) && hc.legOnGround, "back on its feet");
    }

    [Fact(Skip = "ragdoll tuning not there yet: see the hamster notes")]
    public void ReleasedAfterAWalkItSettlesAndStaysPut()
    {
        using var rt = new Runtime();
        var hc = Load(rt);
        Hold(rt, hc, 1f, 0f, 2f);
        Hold(rt, hc, 0f, 0f, 1.5f);
        var rest = hc.GetHeadPosition();
        Hold(rt, hc, 0f, 0f, 5f);
        Trace(hc, "settled");
        float drift = Vector3.Distance(hc.GetHeadPosition(), rest);
        output.WriteLine($"drift {drift}");
        Assert.True(drift <= 0.3f, $"drifted {drift} units");
        Assert.True(Upright(hc));
    }
}
