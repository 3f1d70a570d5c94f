using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Rendering;

namespace Wobble.Game.Vehicles;

/// <summary>Ripples on a pool's surface: its texture drifts and the surface bobs a little, whether or not a bubble is out.</summary>
public sealed class WaterSurface : Behaviour
{
    /// <summary>Texture tiles per unit of surface.</summary>
    public float tilesPerUnit = 0.35f;
    /// <summary>Units per second the ripples drift.</summary>
    public Vector2 drift = new(0.06f, 0.035f);
    /// <summary>Height of the bob, units.</summary>
    public float bob = 0.03f;

    private Renderer? rend;
    private Vector3 rest;
    private float age;

    protected override void Start()
    {
        rend = GetComponent<Renderer>();
        rest = Transform.LocalPosition;
        // the surface is scaled to the pool: keep the ripples their own size
        var s = Transform.LossyScale;
        if (rend?.Material is { } m) m.MainTextureScale = new Vector2(s.X, s.Z) * tilesPerUnit;
    }

    protected override void Update()
    {
        age += Time.DeltaTime;
        if (rend?.Material is { } m) m.MainTextureOffset = drift * age + new Vector2(0.02f * MathF.Sin(age * 1.7f), 0f);
        Transform.LocalPosition = rest + new Vector3(0f, bob * MathF.Sin(age * 2.1f), 0f);
    }
}
