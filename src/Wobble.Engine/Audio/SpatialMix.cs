using System.Numerics;

namespace Wobble.Engine.Audio;

/// <summary>How loud and how far left or right a sound in the world is heard from the camera.</summary>
public static class SpatialMix
{
    /// <summary>Units within which a sound is at full gain (about the follow camera's distance).</summary>
    public const float NearDistance = 12f;
    /// <summary>Units beyond which a sound is not heard at all.</summary>
    public const float FarDistance = 60f;
    /// <summary>The strongest pan, so a sound at the side still reaches both ears a little.</summary>
    public const float MaxPan = 0.8f;

    /// <summary>
    /// Gain (0 … 1) and pan (−1 left … 1 right) of a source at <paramref name="source"/> for a
    /// listener at <paramref name="listener"/> whose right is <paramref name="right"/> (unit).
    /// Gain falls as NearDistance ÷ distance and then to 0 at FarDistance; pan follows the
    /// sideways share of the direction.
    /// </summary>
    public static (float Gain, float Pan) Compute(Vector3 listener, Vector3 right, Vector3 source)
    {
        var d = source - listener;
        float distance = d.Length();
        if (!float.IsFinite(distance)) return (0f, 0f);
        if (distance >= FarDistance) return (0f, 0f);
        float gain = distance <= NearDistance ? 1f : NearDistance / distance;
        // fade the last stretch to nothing, so a sound does not cut out at the limit
        float edge = (FarDistance - distance) / (FarDistance - NearDistance);
        gain *= Math.Clamp(edge * 3f, 0f, 1f);
        float pan = distance < 1e-4f ? 0f : Math.Clamp(Vector3.Dot(d / distance, right), -1f, 1f) * MaxPan;
        return (gain, pan);
    }
}
