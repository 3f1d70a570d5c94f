using Wobble.Engine.Physics;

namespace Wobble.Game.Hamster;

/// <summary>
/// The layer masks the hamster probes with. Until the game controller owns them these live
/// here; the "BodyPart" layer is named on first use.
/// </summary>
public static class HamsterLayers
{
    /// <summary>Index of the layer every ragdoll collider sits on.</summary>
    public const int BodyPartLayer = 8;
    public const string BodyPartName = "BodyPart";
    public const string BodyPartTag = "BodyPart";
    public const string PlayerTag = "Player";
    /// <summary>The layer of a ride's own colliders (the bubble's shell, the glider): nothing the hamster stands on.</summary>
    public const string VehicleName = "Vehicle";

    /// <summary>Ground and everything the hamster can stand on.</summary>
    public static int lmWalkable;
    /// <summary>The hamster's body-part colliders.</summary>
    public static int lmBodyPart;

    static HamsterLayers()
    {
        EnsureDefined();
    }

    /// <summary>Names the body-part layer (idempotent) and refreshes both masks.</summary>
    public static void EnsureDefined()
    {
        if (Layers.NameToLayer(BodyPartName) < 0) Layers.Define(BodyPartLayer, BodyPartName);
        lmWalkable = LayerMask.GetMask("Default");
        lmBodyPart = LayerMask.GetMask(BodyPartName);
    }
}
