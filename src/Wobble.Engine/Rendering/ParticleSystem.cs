using System.Numerics;
using Wobble.Engine.Core;

namespace Wobble.Engine.Rendering;

/// <summary>
/// A particle effect simulated on the engine side every frame: a cycle of <see cref="Duration"/>
/// seconds that emits <see cref="EmissionRate"/> particles per second plus its
/// <see cref="Bursts"/>, repeated while <see cref="Looping"/>. Particles live in a pool of
/// <see cref="MaxParticles"/> made once; the frame allocates nothing. Particles are drawn as
/// camera-facing quads with <see cref="Material"/> (a soft dot when none is set).
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    private Particle[] pool = Array.Empty<Particle>();
    private int count;
    private bool playing;
    private bool emitting;
    private float cycleTime;
    private float delayLeft;
    private float emitCarry;
    private int nextBurst;
    private Random random = Rng.Seeded(1);

    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration = 5f;
    public bool Looping = true;
    /// <summary>Starts playing before the first update of the object.</summary>
    public bool PlayOnAwake = true;
    /// <summary>Seconds between Play and the first emission.</summary>
    public float StartDelay;
    /// <summary>Seconds each particle lives.</summary>
    public float StartLifetime = 2f;
    /// <summary>Units per second at birth.</summary>
    public float StartSpeed = 3f;
    /// <summary>Diameter in units at birth.</summary>
    public float StartSize = 0.3f;
    public Color StartColor = Color.White;
    /// <summary>Colour reached at the end of a life; none keeps the start colour.</summary>
    public Color? EndColor;
    /// <summary>Size at the end of a life as a multiple of the start size.</summary>
    public float EndSizeMultiplier = 1f;
    /// <summary>Share of the lifetime, speed and size picked at random below the start value (0 none … 1 down to zero).</summary>
    public float Randomness = 0.3f;
    /// <summary>Multiple of the world's gravity (9.81 units per second², down) acting on particles.</summary>
    public float GravityModifier;
    /// <summary>Share of the velocity lost per second (air drag).</summary>
    public float Drag;
    /// <summary>Particles per second while emitting.</summary>
    public float EmissionRate = 10f;
    public List<ParticleBurst> Bursts = new();
    public ParticleShape Shape = ParticleShape.Cone;
    /// <summary>Units.</summary>
    public float ShapeRadius = 0.2f;
    /// <summary>Degrees from forward (cone shape).</summary>
    public float ShapeAngle = 25f;
    public ParticleSimulationSpace SimulationSpace = ParticleSimulationSpace.World;
    /// <summary>Multiplies the time step of the whole effect.</summary>
    public float SimulationSpeed = 1f;
    public int MaxParticles = 500;
    public Material? Material;

    public bool IsPlaying => playing;
    /// <summary>Playing and still inside an emission cycle (not yet stopped or finished).</summary>
    public bool IsEmitting => emitting;
    /// <summary>Not playing and no particle left.</summary>
    public bool IsStopped => !playing && count == 0;
    public int ParticleCount => count;
    /// <summary>Seconds into the current cycle.</summary>
    public float Time => cycleTime;
    /// <summary>The live particles, in the simulation space.</summary>
    public ReadOnlySpan<Particle> Particles => pool.AsSpan(0, count);

    /// <summary>The world position of a live particle.</summary>
    public Vector3 WorldPosition(in Particle p) =>
        SimulationSpace == ParticleSimulationSpace.World ? p.Position : Transform.TransformPoint(p.Position);

    public static Vector3 Gravity => new(0f, -9.81f, 0f);

    /// <summary>The seed of this effect's random numbers, from its object's name when it woke: the same in every run.</summary>
    internal int Seed { get; private set; } = 1;

    protected override void Awake()
    {
        Seed = Rng.SeedOf(GameObject.Name) ^ 0x5f3759df;
        random = Rng.Seeded(Seed);
    }

    // at start rather than wake, so code that adds the effect can set it up first
    protected override void Start()
    {
        // the pool now, not at the first play: a coin's sparkle plays first in the middle of a level
        EnsurePool();
        if (PlayOnAwake && !playing) Play(false);
    }

    /// <summary>Starts (or restarts after a stop) this system and, unless told otherwise, those below it.</summary>
    public void Play(bool withChildren = true)
    {
        EnsurePool();
        if (!emitting)
        {
            playing = true;
            emitting = true;
            cycleTime = 0f;
            delayLeft = StartDelay;
            emitCarry = 0f;
            nextBurst = 0;
        }
        if (withChildren) ForChildren(ChildOp.Play);
    }

    public void Stop(bool withChildren = true, ParticleStopBehavior behavior = ParticleStopBehavior.StopEmitting)
    {
        emitting = false;
        playing = false;
        if (behavior == ParticleStopBehavior.StopEmittingAndClear) count = 0;
        if (withChildren)
        {
            ForChildren(behavior == ParticleStopBehavior.StopEmittingAndClear ? ChildOp.StopAndClear : ChildOp.Stop);
        }
    }

    /// <summary>Removes every live particle.</summary>
    public void Clear(bool withChildren = true)
    {
        count = 0;
        if (withChildren) ForChildren(ChildOp.Clear);
    }

    /// <summary>Emits <paramref name="n"/> particles now, playing or not.</summary>
    public void Emit(int n)
    {
        EnsurePool();
        for (int i = 0; i < n; i++) Spawn();
    }

    private enum ChildOp { Play, Stop, StopAndClear, Clear }

    // walked in place, with no list or delegate: a coin's sparkle plays its children on every pickup
    private void ForChildren(ChildOp op)
    {
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++) Apply(children[i].GameObject, op);
    }

    private static void Apply(GameObject go, ChildOp op)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not ParticleSystem p || p.destroyed) continue;
            switch (op)
            {
                case ChildOp.Play: p.Play(false); break;
                case ChildOp.Stop: p.Stop(false); break;
                case ChildOp.StopAndClear: p.Stop(false, ParticleStopBehavior.StopEmittingAndClear); break;
                case ChildOp.Clear: p.Clear(false); break;
            }
        }
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++) Apply(children[i].GameObject, op);
    }

    private void EnsurePool()
    {
        int max = Math.Max(1, MaxParticles);
        if (pool.Length == max) return;
        var next = new Particle[max];
        count = Math.Min(count, max);
        Array.Copy(pool, next, count);
        pool = next;
    }

    protected override void Update() => Simulate(Runtime.DeltaTime);

    private Runtime Runtime => GameObject.Runtime;

    /// <summary>Advances the effect by <paramref name="seconds"/> (times <see cref="SimulationSpeed"/>).</summary>
    public void Simulate(float seconds)
    {
        float dt = seconds * SimulationSpeed;
        if (dt <= 0f) return;
        if (pool.Length != Math.Max(1, MaxParticles)) EnsurePool();

        // age and move the live ones; the dead swap with the last
        var g = Gravity * GravityModifier;
        float keep = Drag > 0f ? MathF.Max(0f, 1f - Drag * dt) : 1f;
        for (int i = 0; i < count;)
        {
            ref var p = ref pool[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                pool[i] = pool[--count];
                continue;
            }
            p.Velocity = (p.Velocity + g * dt) * keep;
            p.Position += p.Velocity * dt;
            i++;
        }

        if (!emitting)
        {
            return;
        }
        if (delayLeft > 0f)
        {
            delayLeft -= dt;
            if (delayLeft > 0f) return;
            dt = -delayLeft;
            delayLeft = 0f;
        }

        float duration = MathF.Max(1e-3f, Duration);
        float remaining = dt;
        while (remaining > 0f && emitting)
        {
            float step = MathF.Min(remaining, duration - cycleTime);
            float end = cycleTime + step;
            for (; nextBurst < Bursts.Count && Bursts[nextBurst].Time <= end; nextBurst++)
                for (int k = 0; k < Bursts[nextBurst].Count; k++) Spawn();
            emitCarry += EmissionRate * step;
            int n = (int)emitCarry;
            emitCarry -= n;
            for (int k = 0; k < n; k++) Spawn();
            cycleTime = end;
            remaining -= step;
            if (cycleTime >= duration - 1e-6f)
            {
                if (Looping)
                {
                    cycleTime = 0f;
                    nextBurst = 0;
                }
                else
                {
                    emitting = false;
                    playing = false;
                }
            }
        }
    }

    private float Vary(float value) => value * (1f - Randomness * (float)random.NextDouble());

    private void Spawn()
    {
        if (count >= pool.Length) return;
        Vector3 localPos, localDir;
        switch (Shape)
        {
            case ParticleShape.Point:
                localPos = Vector3.Zero;
                localDir = RandomUnit();
                break;
            case ParticleShape.Sphere:
                localDir = RandomUnit();
                localPos = localDir * ShapeRadius * MathF.Cbrt((float)random.NextDouble());
                break;
            default:
            {
                float a = (float)(random.NextDouble() * Math.PI * 2);
                float r = ShapeRadius * MathF.Sqrt((float)random.NextDouble());
                localPos = new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, 0f);
                float spread = ShapeAngle * EulerMath.Deg2Rad * (ShapeRadius > 1e-6f ? r / ShapeRadius : (float)random.NextDouble());
                localDir = Vector3.Normalize(new Vector3(MathF.Cos(a) * MathF.Sin(spread), MathF.Sin(a) * MathF.Sin(spread), MathF.Cos(spread)));
                break;
            }
        }
        Vector3 pos, dir;
        if (SimulationSpace == ParticleSimulationSpace.World)
        {
            pos = Transform.TransformPoint(localPos);
            dir = Transform.TransformDirection(localDir);
        }
        else
        {
            pos = localPos;
            dir = localDir;
        }
        pool[count++] = new Particle
        {
            Position = pos,
            Velocity = dir * Vary(StartSpeed),
            Age = 0f,
            Lifetime = MathF.Max(1e-3f, Vary(StartLifetime)),
            StartSize = Vary(StartSize),
            StartColor = StartColor,
            Rotation = (float)random.NextDouble() * 360f,
        };
    }

    private Vector3 RandomUnit()
    {
        for (int i = 0; i < 16; i++)
        {
            var v = new Vector3((float)random.NextDouble() * 2f - 1f, (float)random.NextDouble() * 2f - 1f, (float)random.NextDouble() * 2f - 1f);
            float l = v.LengthSquared();
            if (l > 1e-4f && l <= 1f) return v / MathF.Sqrt(l);
        }
        return Vector3.UnitY;
    }

    /// <summary>Colour of a particle now (start colour towards the end colour over its life).</summary>
    public Color ColorOf(in Particle p) =>
        EndColor is { } end ? Color.Lerp(p.StartColor, end, p.Age / p.Lifetime) : p.StartColor;

    /// <summary>Diameter of a particle now, in units.</summary>
    public float SizeOf(in Particle p) => p.StartSize * (1f + (EndSizeMultiplier - 1f) * (p.Age / p.Lifetime));
}
