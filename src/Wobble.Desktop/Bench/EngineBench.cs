using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Services;
using Wobble.Engine.Tweens;

namespace Wobble.Desktop.Bench;

/// <summary>
/// `wobble bench engine`: the headless frame loop with 2,000 objects that each run a small
/// update and 200 endless tweens (plus a few routines and repeating calls, so the scheduler's
/// frame is measured too). After a warm-up it times many frames of
/// <c>Runtime.Step(1/60)</c> and counts the bytes allocated on the frame's thread. Targets:
/// a median of at most 0.5 ms per frame and no allocation in the steady state.
/// </summary>
public sealed class EngineBench : IBenchmark
{
    private const double TargetMedianMs = 0.5;
    private const int Objects = 2000;
    private const int Tweens = 200;
    private const int Routines = 100;
    private const int RepeatingCalls = 20;
    private const float FrameSeconds = 1f / 60f;
    private const double WarmupSeconds = 1.5;

    public string Name => "engine";
    public string Description => "2,000 updating objects and 200 tweens per frame; target median <= 0.5 ms and 0 bytes allocated per frame";

    public void Declare(System.CommandLine.Command command)
    {
        command.Options.Add(CommandLine.Value("frames", "N", "measured frames (default 3000)"));
        command.Options.Add(CommandLine.Value("warmup", "N", "frames run before measuring (default 600)"));
    }

    public int Run(CommandLine line)
    {
        int frames = line.GetInt("frames", 3000);
        int warmup = line.GetInt("warmup", 600);
        line.RejectUnknown();
        if (frames < 1) throw new UsageException("--frames must be at least 1");
        if (warmup < 0) throw new UsageException("--warmup must be 0 or more");

        using var runtime = new Runtime();
        Build();

        // warm up for the frames asked and at least a second of wall time, so that the JIT has
        // finished re-compiling the hot paths (its instrumented tiers allocate while they run)
        long warmStart = WallTimer.Now;
        int warmed = 0;
        while (warmed < warmup || (warmup > 0 && WallTimer.MillisecondsSince(warmStart) < WarmupSeconds * 1000.0))
        {
            runtime.Step(FrameSeconds);
            warmed++;
        }

        var stats = new FrameStats(frames);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            long start = WallTimer.Now;
            runtime.Step(FrameSeconds);
            stats.AddTicks(WallTimer.Now - start);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        int activeTweens = runtime.GetSystem<TweenSystem>().ActiveCount;
        double perFrame = (double)allocated / frames;
        Console.WriteLine(
            $"bench engine: {Objects} behaviours, {activeTweens} tweens, {frames} frames after {warmed} warm-up, {FrameStats.Machine}: " +
            $"median_ms={stats.Median:0.0000} alloc_bytes_per_frame={perFrame:0.##}");

        bool ok = true;
        if (activeTweens != Tweens)
        {
            Console.Error.WriteLine($"bench engine: expected {Tweens} running tweens, found {activeTweens}");
            ok = false;
        }
        if (stats.Median > TargetMedianMs)
        {
            Console.Error.WriteLine($"bench engine: median {stats.Median:0.0000} ms is over the {TargetMedianMs} ms budget");
            ok = false;
        }
        if (allocated > 0)
        {
            Console.Error.WriteLine($"bench engine: the steady-state frame allocates ({allocated} bytes over {frames} frames); it must not");
            ok = false;
        }
        return ok ? 0 : 1;
    }

    private static void Build()
    {
        var holders = new FloatHolder[Tweens];
        for (int i = 0; i < Objects; i++)
        {
            var go = new GameObject("Mover " + i);
            go.Transform.LocalPosition = new Vector3(i % 50, 0f, i / 50);
            var mover = go.AddComponent<Mover>();
            mover.speed = 1f + (i % 7) * 0.25f;
            if (i < Routines) mover.StartCoroutine(i % 2 == 0 ? EveryFrame(mover) : EveryEndOfFrame(mover));
            if (i < RepeatingCalls) mover.InvokeRepeating("Tick", mover.Tick, 0.1f, 0.25f);
            if (i >= Tweens) continue;
            // a mix of the tweens levels run for ever: pulses, spins and bobbing numbers
            var t = go.Transform;
            switch (i % 3)
            {
                case 0:
                    t.TweenScale(1.2f, 0.3f + (i % 5) * 0.1f).SetEase(Ease.OutCubic).SetLoops(-1, LoopType.Yoyo);
                    break;
                case 1:
                    t.TweenLocalRotation(new Vector3(0f, 360f, 0f), 8f, RotateMode.LocalAxisAdd).SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental);
                    break;
                default:
                    var holder = holders[i] = new FloatHolder();
                    Tween.To(t, () => holder.value, v => holder.value = v, 1f, 1f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Restart);
                    break;
            }
        }
    }

    private static System.Collections.IEnumerator EveryFrame(Mover mover)
    {
        while (true)
        {
            mover.ticks++;
            yield return null;
        }
    }

    private static System.Collections.IEnumerator EveryEndOfFrame(Mover mover)
    {
        while (true)
        {
            mover.ticks++;
            yield return Wobble.Engine.Scheduling.WaitForEndOfFrame.Instance;
        }
    }

    private sealed class FloatHolder
    {
        public float value;
    }

    /// <summary>A little work per frame: advance a phase and bob along y.</summary>
    private sealed class Mover : Behaviour
    {
        public float speed = 1f;
        public int ticks;
        private float phase;

        public void Tick() => ticks++;

        protected override void Update()
        {
            phase += Time.DeltaTime * speed;
            var p = Transform.LocalPosition;
            p.Y = MathF.Sin(phase) * 0.1f;
            Transform.LocalPosition = p;
        }
    }
}
