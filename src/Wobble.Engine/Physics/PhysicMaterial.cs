using Wobble.Engine.Core;

namespace Wobble.Engine.Physics;

/// <summary>
/// Friction and bounce of a collider's surface, shared by reference. Changes apply to touching
/// pairs from the next physics step. The simulation has one friction coefficient per contact:
/// it uses <see cref="DynamicFriction"/>; <see cref="StaticFriction"/> is kept for content but
/// does not change the result.
/// </summary>
public sealed class PhysicMaterial : Asset
{
    private float dynamicFriction = 0.6f;
    private float staticFriction = 0.6f;
    private float bounciness;
    private PhysicMaterialCombine frictionCombine = PhysicMaterialCombine.Average;
    private PhysicMaterialCombine bounceCombine = PhysicMaterialCombine.Average;

    /// <summary>Bumped on every change so touching pairs pick up new values.</summary>
    internal static int GlobalVersion;

    public PhysicMaterial() { }

    public PhysicMaterial(string name) { Name = name; }

    /// <summary>Friction while sliding, 0 (ice) and up.</summary>
    public float DynamicFriction { get => dynamicFriction; set => Set(ref dynamicFriction, Math.Max(0f, value)); }

    /// <summary>Friction at rest; see the class summary.</summary>
    public float StaticFriction { get => staticFriction; set => Set(ref staticFriction, Math.Max(0f, value)); }

    /// <summary>0 (no bounce) to 1 (keeps all its speed).</summary>
    public float Bounciness
    {
        get => bounciness;
        set
        {
            Set(ref bounciness, Math.Clamp(value, 0f, 1f));
            if (bounciness > 0f) AnyBouncy = true;
        }
    }

    /// <summary>Set once any material bounces: from then on new contacts get their bounce before their first impact.</summary>
    internal static volatile bool AnyBouncy;

    public PhysicMaterialCombine FrictionCombine
    {
        get => frictionCombine;
        set { if (frictionCombine != value) { frictionCombine = value; GlobalVersion++; } }
    }

    public PhysicMaterialCombine BounceCombine
    {
        get => bounceCombine;
        set { if (bounceCombine != value) { bounceCombine = value; GlobalVersion++; } }
    }

    private static void Set(ref float field, float value)
    {
        if (field == value) return;
        field = value;
        GlobalVersion++;
    }

    /// <summary>The value of a pair: the mode of higher priority wins (maximum, multiply, minimum, average).</summary>
    internal static float Combine(float a, PhysicMaterialCombine modeA, float b, PhysicMaterialCombine modeB)
    {
        var mode = (PhysicMaterialCombine)Math.Max((int)modeA, (int)modeB);
        return mode switch
        {
            PhysicMaterialCombine.Minimum => Math.Min(a, b),
            PhysicMaterialCombine.Multiply => a * b,
            PhysicMaterialCombine.Maximum => Math.Max(a, b),
            _ => (a + b) * 0.5f,
        };
    }
}
