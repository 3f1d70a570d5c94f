using System.Numerics;

namespace Wobble.Game.Flow;

/// <summary>A level element that ended the hamster's life and is put back when the hamster respawns.</summary>
public interface IRestorable
{
    void Restore();

    /// <summary>World position where the new hamster appears.</summary>
    Vector3 GetRestorePoint();
}
