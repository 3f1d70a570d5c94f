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
/// The balls are made once, in the level's first frames, and kept switched off under
/// <see cref="ballContainer"/> between showers: making thirty objects during play allocated
/// several kilobytes each and stalled the frames of the shower.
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

    private sealed class PooledBall(GameObject ball, GameObject? vibro, Rigidbody? body)
    {
        public readonly GameObject Ball = ball;
        public readonly GameObject? Vibro = vibro;
        public readonly Rigidbody? Body = body;
        /// <summary>Switches the vibration trigger off; made once, replayed at each throw.</summary>
        public Tween? VibroOff;
    }

    private readonly List<PooledBall> pool = new();
    private int thrown;

    // one ball a frame from the start: made all at once they would add about a millisecond each
    // to the level's load, and the opening sequence leaves time enough
    protected override void Start() => StartCoroutine(nameof(IE_Fill), IE_Fill());

    private IEnumerator IE_Fill()
    {
        while (pool.Count < ballCount && ballPrefab is not null && spawnPoint is not null)
        {
            Fill(pool.Count + 1);
            yield return null;
        }
    }

    /// <summary>The balls of the whole shower, made now (switched off) so a shower makes none.</summary>
    private void Fill(int count)
    {
        if (ballPrefab is null || spawnPoint is null) return;
        while (pool.Count < count) pool.Add(Make(ballPrefab, spawnPoint));
    }

    private PooledBall Make(GameObject prefab, Transform at)
    {
        var ball = GameObject.Instantiate(prefab, at.Position, Quaternion.Identity, ballContainer);
        ball.SetActive(false);
        var vibro = ball.Transform.ChildCount > 0 ? ball.Transform.GetChild(0).GameObject : null;
        var kept = new PooledBall(ball, vibro, ball.GetComponent<Rigidbody>());
        if (vibro is not null)
        {
            kept.VibroOff = Tween.DelayedCall(VibroSeconds, () => { if (vibro.Alive()) vibro.SetActive(false); }).SetTarget(vibro);
            kept.VibroOff.Kill();
        }
        return kept;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(HamsterLayers.PlayerTag)) return;
        var own = GetComponent<Collider>();
        if (own is not null && !own.Enabled) return;
        target = other.Transform;
        if (own is not null) own.Enabled = false;
        BeginShower();
    }

    // the shower runs from Update rather than as a routine, which would be made anew at every
    // entry: a ball now, then one every spawnRate seconds, then the test of the height
    private int toThrow;
    private double nextAt;
    private bool showerRunning;

    private void BeginShower()
    {
        showering = true;
        showerRunning = true;
        toThrow = ballCount;
        ShowerStep();
    }

    protected override void Update()
    {
        if (showerRunning && GameObject.Runtime.RealTime >= nextAt - 1e-9) ShowerStep();
    }

    private void ShowerStep()
    {
        if (toThrow > 0)
        {
            toThrow--;
            SpawnOne();
            nextAt = GameObject.Runtime.RealTime + spawnRate;
            return;
        }
        showerRunning = false;
        showering = false;
        if (target.Alive() && losePoint is not null && target!.Position.Y < losePoint.Position.Y)
            HazardCatch.Lose(this, 2f);
    }

    private void SpawnOne()
    {
        if (ballPrefab is null || spawnPoint is null) return;
        // a count raised after the level loaded makes the extra balls now
        if (thrown >= pool.Count) Fill(thrown + 1);
        // one destroyed meanwhile (a level script, a clean-up) is made again
        if (!pool[thrown].Ball.Alive()) pool[thrown] = Make(ballPrefab, spawnPoint);
        var kept = pool[thrown++];
        var ball = kept.Ball;
        ball.Transform.SetPositionAndRotation(spawnPoint.Position, Quaternion.Identity);
        ball.Transform.LocalScale = Vector3.One * Rng.Range(0.3f, 0.6f);
        // a ball thrown before starts still: switched off, it kept the speed it had
        if (kept.Body is { } rest)
        {
            rest.Velocity = Vector3.Zero;
            rest.AngularVelocity = Vector3.Zero;
        }
        kept.Vibro?.SetActive(true);
        ball.SetActive(true);
        if (kept.Body is { } body)
        {
            body.Mass = Rng.Range(2f, 5f);
            body.AddForce(spawnPoint.Right * Rng.Range(-forceRight, forceRight), ForceMode.Force);
            body.AddForce(spawnPoint.Forward * Rng.Range(0.7f * forceForward, 1.3f * forceForward), ForceMode.Force);
        }
        kept.VibroOff?.Replay();
    }

    /// <summary>Balls of the current or last shower still in play (switched on).</summary>
    public int BallsOut
    {
        get
        {
            int n = 0;
            foreach (var kept in pool) if (kept.Ball.Alive() && kept.Ball.ActiveSelf) n++;
            return n;
        }
    }

    public void Restore()
    {
        if (GetComponent<Collider>() is { } own) own.Enabled = true;
        foreach (var kept in pool)
        {
            kept.VibroOff?.Kill();
            if (kept.Ball.Alive()) kept.Ball.SetActive(false);
        }
        thrown = 0;
    }

    public Vector3 GetRestorePoint() => checkPoint!.Position;
}
