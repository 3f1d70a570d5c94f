using System.Collections;
using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Physics;
using Wobble.Engine.Scheduling;
using Wobble.Engine.Tweens;
using Wobble.Game.Flow;
using Wobble.Game.Hamster;

namespace Wobble.Game.LevelElements.Hazards;

/// <summary>
/// A shower of balls: the player walking in sets off <see cref="ballCount"/> balls, one every
/// <see cref="spawnRate"/> seconds; if they have knocked the player below <see cref="losePoint"/>
/// by the end, the life ends. The respawn clears the balls and arms the spawner again.
/// </summary>
public sealed class BallSpawner : Behaviour, IRestorable
{
    /// <summary>Seconds after a ball appears that its vibration trigger (its first child) goes off.</summary>
    public const float VibroSeconds = 0.3f;

    public GameObject? ballPrefab;
    public Transform? checkPoint;
    public Transform? ballContainer;
    public Transform? losePoint;
    public Transform? spawnPoint;
    public int ballCount;
    /// <summary>Seconds between two balls.</summary>
    public float spawnRate = 0.05f;
    /// <summary>Bound of the random sideways force.</summary>
    public float forceRight = 1000f;
    /// <summary>Mean forward force.</summary>
    public float forceForward = 7000f;
    public Transform? target;

    /// <summary>True while a shower runs.</summary>
    [NonSerialized] public bool showering;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(HamsterLayers.PlayerTag)) return;
        var own = GetComponent<Collider>();
        if (own is not null && !own.Enabled) return;
        target = other.Transform;
        if (own is not null) own.Enabled = false;
        StartCoroutine(nameof(IE_Spawn), IE_Spawn());
    }

    private IEnumerator IE_Spawn()
    {
        showering = true;
        for (int i = 0; i < ballCount; i++)
        {
            SpawnOne();
            yield return new WaitForSeconds(spawnRate);
        }
        showering = false;
        if (target.Alive() && losePoint is not null && target!.Position.Y < losePoint.Position.Y)
            HazardCatch.Lose(this, 2f);
    }

    private void SpawnOne()
    {
        if (ballPrefab is null || spawnPoint is null) return;
        var ball = GameObject.Instantiate(ballPrefab, spawnPoint.Position, Quaternion.Identity, ballContainer);
        ball.Transform.LocalScale = Vector3.One * Rng.Range(0.3f, 0.6f);
        if (ball.GetComponent<Rigidbody>() is { } body)
        {
            body.Mass = Rng.Range(2f, 5f);
            body.AddForce(spawnPoint.Right * Rng.Range(-forceRight, forceRight), ForceMode.Force);
            body.AddForce(spawnPoint.Forward * Rng.Range(0.7f * forceForward, 1.3f * forceForward), ForceMode.Force);
        }
        if (ball.Transform.ChildCount > 0)
        {
            var vibro = ball.Transform.GetChild(0).GameObject;
            Tween.DelayedCall(VibroSeconds, () => { if (vibro.Alive()) vibro.SetActive(false); }).SetTarget(vibro);
        }
    }

    public void Restore()
    {
        if (GetComponent<Collider>() is { } own) own.Enabled = true;
        if (ballContainer is null) return;
        foreach (var child in ballContainer.Children.ToArray()) GameObject.Destroy(child.GameObject);
    }

    public Vector3 GetRestorePoint() => checkPoint!.Position;
}
