using System.Numerics;
using Wobble.Engine.Core;

namespace Wobble.Engine.Services;

/// <summary>
/// A short, decaying camera shake. The desktop has no vibration motor, so haptic impulses become
/// shakes; the camera rig adds <see cref="Offset"/> to the camera each frame.
/// </summary>
public sealed class CameraShake : RuntimeSystem
{
    private float amplitude;
    private float remaining;
    private float duration;
    private float phase;

    /// <summary>World-space offset to add to the camera this frame, in units.</summary>
    public Vector3 Offset { get; private set; }

    public bool IsShaking => remaining > 0f;

    /// <summary>Starts (or strengthens) a shake of <paramref name="strength"/> units for <paramref name="seconds"/>.</summary>
    public void Add(float strength, float seconds)
    {
        float left = duration > 0f ? remaining / duration : 0f;
        amplitude = amplitude * left + strength;
        duration = Math.Max(seconds, 1e-3f);
        remaining = duration;
    }

    public override void PostUpdate(float unscaledSeconds)
    {
        if (remaining <= 0f)
        {
            Offset = Vector3.Zero;
            return;
        }
        remaining = Math.Max(0f, remaining - unscaledSeconds);
        phase += unscaledSeconds * 55f;
        float fade = remaining / duration;
        float a = amplitude * fade * fade;
        // two incommensurate sines read as a rattle rather than a wobble
        Offset = new Vector3(MathF.Sin(phase) * a, MathF.Sin(phase * 1.37f + 1.1f) * a * 0.8f, 0f);
        if (remaining <= 0f)
        {
            amplitude = 0f;
            Offset = Vector3.Zero;
        }
    }
}
