using Wobble.Engine.Core;

namespace Wobble.Game.LevelElements.Movers;

/// <summary>
/// Turns its object about its local axes, <see cref="rotation"/> degrees per second; with a
/// <see cref="delayDuration"/> it turns for <see cref="rotationDuration"/> seconds, rests for
/// <see cref="delayDuration"/>, and repeats.
/// </summary>
public sealed class Rotator : Behaviour
{
    /// <summary>Degrees per second about the local x, y and z axes.</summary>
    public System.Numerics.Vector3 rotation = new(0f, 0f, 45f);
    /// <summary>Seconds of rest after each turn; 0 or less turns without rest.</summary>
    public float delayDuration;
    /// <summary>Seconds of each turn.</summary>
    public float rotationDuration = 1f;
    public float timer;
    public float timerDelay;

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (delayDuration > 0f)
        {
            timer += dt;
            if (timer >= rotationDuration)
            {
                timerDelay += dt;
                if (timerDelay >= delayDuration)
                {
                    timer = 0f;
                    timerDelay = 0f;
                }
                return;
            }
        }
        Transform.Rotate(rotation * dt);
    }
}
