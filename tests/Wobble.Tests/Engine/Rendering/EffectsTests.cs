/*
 * Checks particle systems, trails, skinned meshes and renderer materials by their state, without
 * drawing anything. A Runtime is created first in each test; the particle and trail tests then
 * move time forward and read counts and flags, while the skinning test calls BakeWorld directly
 * and compares vertex positions. Expected values follow from the durations, rates and poses set in
 * each test.
 */
using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Rendering;

namespace Wobble.Tests.Engine.Rendering;

public class EffectsTests
{
    [Fact]
    public void ABurstEmitsOnceAndAOneShotSystemStopsWhenItsCycleEnds()
    {
        using var rt = new Runtime();
        var go = new GameObject("Fx");
        var ps = go.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.Looping = false;
        ps.Duration = 0.5f;
        // With no steady emission the 12 particles of the burst at 0.1 s are the only ones, so the
        // counts below are exact.
        ps.EmissionRate = 0f;
        ps.StartLifetime = 1f;
        ps.Randomness = 0f;
        ps.GravityModifier = 1f;
        ps.Bursts.Add(new ParticleBurst(0.1f, 12));
        Assert.False(ps.IsPlaying);
        ps.Play();
        Assert.True(ps.IsPlaying && ps.IsEmitting);
        rt.Advance(0.2f);
        Assert.Equal(12, ps.ParticleCount);
        var y0 = ps.Particles[0].Velocity.Y;
        // Now at 0.6 s, past the 0.5 s cycle. The particles were born at about 0.1 s and live for
        // 1 s, so all 12 are still there although the system no longer plays.
        rt.Advance(0.4f);
        Assert.True(ps.Particles[0].Velocity.Y < y0, "gravity pulls particles down");
        Assert.False(ps.IsEmitting);
        Assert.False(ps.IsPlaying);
        Assert.Equal(12, ps.ParticleCount);
        // At 1.6 s the particles, due to end at about 1.1 s, are gone, and only then does the
        // system count as stopped.
        rt.Advance(1f);
        Assert.Equal(0, ps.ParticleCount);
        Assert.True(ps.IsStopped);
    }

    // string.GetHashCode differs in every process, so a seed taken from it would never equal a fixed value
    [Fact]
    public void AnEffectSeedsFromItsNameTheSameInEveryRun()
    {
        using var rt = new Runtime();
        var ps = new GameObject("foobar").AddComponent<ParticleSystem>();
        // The constant is larger than int.MaxValue, so the cast has to be unchecked and wraps to a
        // negative number.
        Assert.Equal(unchecked((int)0xbf9cf968) ^ 0x5f3759df, ps.Seed);
    }

    [Fact]
    public void EmissionRespectsThePoolAndStopCanClear()
    {
        using var rt = new Runtime();
        var go = new GameObject("Fx");
        var ps = go.AddComponent<ParticleSystem>();
        ps.MaxParticles = 20;
        // In 0.5 s this rate asks for 500 particles, far over the limit of 20, and a lifetime of
        // 10 s keeps any from dying and making room.
        ps.EmissionRate = 1000f;
        ps.StartLifetime = 10f;
        rt.Advance(0.5f);
        Assert.Equal(20, ps.ParticleCount);
        // A plain Stop ends emission but leaves living particles alone; only the clearing variant
        // below empties the pool.
        ps.Stop();
        Assert.False(ps.IsEmitting);
        Assert.Equal(20, ps.ParticleCount);
        ps.Play();
        ps.Stop(true, ParticleStopBehavior.StopEmittingAndClear);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void TrailRecordsWhileEmittingAndFadesOut()
    {
        using var rt = new Runtime();
        var go = new GameObject("Tip");
        var trail = go.AddComponent<TrailRenderer>();
        trail.Time = 0.5f;
        // Ten steps take about 0.17 s, less than the trail time of 0.5 s, so no point has expired
        // yet. Index 0 is the newest point, at 9 × 0.5 = 4.5.
        for (int i = 0; i < 10; i++)
        {
            go.Transform.Position = new Vector3(i * 0.5f, 0, 0);
            rt.Step(1f / 60f);
        }
        Assert.Equal(10, trail.PositionCount);
        Assert.Equal(new Vector3(4.5f, 0, 0), trail.GetPosition(0));
        trail.Emitting = false;
        // Longer than the trail time, so even the newest point has aged out.
        rt.Advance(0.6f);
        Assert.Equal(0, trail.PositionCount);
    }

    [Fact]
    public void SkinnedVerticesFollowTheirBonesAndAMissingBoneHoldsThemAtTheRenderer()
    {
        using var rt = new Runtime();
        var root = new GameObject("Root");
        var boneA = new GameObject("A");
        var boneB = new GameObject("B");
        boneB.Transform.Position = new Vector3(0, 1, 0);
        // The three vertices follow bone A alone, both bones equally, and bone B alone.
        var mesh = new Mesh
        {
            Vertices = new[] { new Vector3(0, 0, 0), new Vector3(0, 1, 0), new Vector3(0, 2, 0) },
            Normals = new[] { Vector3.UnitX, Vector3.UnitX, Vector3.UnitX },
            BoneIndices = new[] { new Int4(0, 0, 0, 0), new Int4(0, 1, 0, 0), new Int4(1, 0, 0, 0) },
            BoneWeights = new[] { new Vector4(1, 0, 0, 0), new Vector4(0.5f, 0.5f, 0, 0), new Vector4(1, 0, 0, 0) },
        };
        // bind poses: the inverse of each bone's pose when bound
        Matrix4x4.Invert(boneA.Transform.LocalToWorldMatrix, out var bindA);
        // Taken while B is still at y 1; inverting after the move below would cancel the movement
        // and leave the vertices where they were.
        Matrix4x4.Invert(boneB.Transform.LocalToWorldMatrix, out var bindB);
        mesh.BindPoses = new[] { bindA, bindB };
        var smr = root.AddComponent<SkinnedMeshRenderer>();
        smr.SharedMesh = mesh;
        smr.Bones = new Transform?[] { boneA.Transform, boneB.Transform };

        boneB.Transform.Position = new Vector3(2, 1, 0); // move the upper bone 2 along x
        var pos = new Vector3[3];
        var nrm = new Vector3[3];
        // The middle vertex averages its place under A, (0, 1, 0), and under B, (2, 1, 0), which
        // gives (1, 1, 0).
        smr.BakeWorld(pos, nrm);
        Assert.Equal(new Vector3(0, 0, 0), pos[0]);
        Assert.True(Vector3.Distance(new Vector3(1, 1, 0), pos[1]) < 1e-4f, $"half weight moves half way, got {pos[1]}");
        Assert.True(Vector3.Distance(new Vector3(2, 2, 0), pos[2]) < 1e-4f);

        // the list is a copy; rebinding with a missing bone keeps the mesh in one piece
        var bones = smr.Bones;
        bones[1] = null;
        // Clearing an entry in the returned array must not reach the renderer; only assigning the
        // array back does.
        Assert.NotNull(smr.Bones[1]);
        smr.Bones = bones;
        root.Transform.Position = new Vector3(0, 0, 5);
        smr.BakeWorld(pos, nrm);
        // With its bone missing the vertex takes its mesh position (0, 2, 0) moved by the
        // renderer's own (0, 0, 5), and the bone's shift along x no longer counts.
        Assert.True(Vector3.Distance(new Vector3(0, 2, 5), pos[2]) < 1e-4f, $"got {pos[2]}");
    }

    [Fact]
    public void RendererMaterialIsCopiedOnFirstReadOnly()
    {
        using var rt = new Runtime();
        var shared = new Material { Name = "Fur", Color = Color.White };
        var a = new GameObject("A").AddComponent<MeshRenderer>();
        var b = new GameObject("B").AddComponent<MeshRenderer>();
        a.SharedMaterial = shared;
        b.SharedMaterial = shared;
        // The first read makes the copy, and the later read must return the same one, or the
        // texture set on it would be lost.
        var own = a.Material!;
        own.SetTexture("_DirtTex", TextureFactory.ByName("cloth_dots"));
        Assert.NotSame(shared, own);
        Assert.Same(own, a.Material);
        Assert.Null(shared.GetTexture("_DirtTex"));
        Assert.Same(shared, b.SharedMaterial);
    }
}
