using System.Numerics;

namespace Wobble.Game.Flow;

/// <summary>
/// A ride that carries the hamster off its own legs (the bubble, the glider and its cannon). While
/// one is out (<see cref="GameController.vehicle"/>) the out-of-play guard watches it as it watches
/// the hamster, and a loss ends it first, so the next hamster finds the level as it was.
/// </summary>
public interface IVehicle
{
    /// <summary>Where the ride is now, in world units (what the view closes on when it is lost).</summary>
    Vector3 VehiclePosition { get; }

    /// <summary>The attempt is lost during the ride: leave nothing of it behind (no vehicle, no held control) and make it ready to ride again.</summary>
    void EndRide();
}
