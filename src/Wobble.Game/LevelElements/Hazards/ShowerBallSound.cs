using Wobble.Engine.Core;
using Wobble.Engine.Physics;
using Wobble.Game.Audio;

namespace Wobble.Game.LevelElements.Hazards;

/// <summary>A shower ball's knock on whatever it hits, as loud as the hit; the sound's voice limit keeps a shower a clatter, not a roar.</summary>
public sealed class ShowerBallSound : Behaviour
{
    /// <summary>Units a second of closing speed below which a touch makes no sound.</summary>
    public const float QuietSpeed = 1.5f;

    protected override void OnCollisionEnter(Collision collision)
    {
        float speed = collision.RelativeVelocity.Length();
        if (speed < QuietSpeed) return;
        Sfx.PlayAtVaried(SoundNames.BallClatter, Transform.Position, Math.Clamp(speed / 12f, 0.1f, 0.9f), 0.15f);
    }
}
