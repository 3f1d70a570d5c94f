using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Storage;
using Wobble.Engine.Tweens;
using Wobble.Game.Audio;
using Wobble.Game.Flow;
using Wobble.Game.Hamster;
using Wobble.Game.UI;
using Wobble.Game.Services;

namespace Wobble.Game.Flow;

public sealed partial class GameController
{
    /// <summary>The point whose position marks the hamster on screen: its third child, else itself.</summary>
    private static Transform ScreenPoint(HamsterController h) => h.Transform.ChildCount > 2 ? h.Transform.GetChild(2) : h.Transform;

    /// <summary>A collected coin; the store follows at the next checkpoint.</summary>
    public void AddCoins(int c)
    {
        CoinsLocal += c;
        UI?.UpdateLocalScore(CoinsLocal);
    }

    /// <summary>From the level's end being reached until the next level is wired: the ending plays and the hamster can no longer be lost.</summary>
    public bool Ending { get; private set; }

    /// <summary>The level's goal was reached: report the timings before the bonus scene runs.</summary>
    public void PreFinishGame()
    {
        Ending = true;
        restartBtn?.SetActive(false);
        Sfx.Play(SoundNames.LevelComplete, 0.8f);
        int t = (int)(Now - levelStartTime - Prefs.GetFloat(StoreKeys.LevelFailDuration, 0f) + Prefs.GetFloat(StoreKeys.LevelPlayDuration, 0f));
        // an own level's times are its own: the catalogue level's stay for its finish
        if (!PlayingOwnLevel)
        {
            Prefs.DeleteKey(StoreKeys.LevelFailDuration);
            Prefs.DeleteKey(StoreKeys.LevelPlayDuration);
        }
        var sceneName = levelData?.sceneName ?? "";
        var a = Analytics.instance;
        a?.CoinsPerLevel(sceneName, CoinsLocal);
        a?.LevelCompleteTimeWithRestart(t);
        a?.LevelCompleteTimeWithRestart(sceneName, t);
        if (restartCountInLevel == 0)
        {
            a?.LevelCompleteTime(t);
            a?.LevelCompleteTime(sceneName, t);
        }
    }

    /// <summary>The level is over: record it, advance the progress and unload it (which loads the next).</summary>
    /// <param name="focusPoint">Where the view closes; none keeps it open.</param>
    /// <param name="source">Who finished ("Food", "Gift", "Holo", "Rescue", "SkinUnlocker"); for reading logs only.</param>
    /// <param name="rewarded">A rewarded video was watched on the way, so no interstitial is asked for.</param>
    public void FinishGame(Transform? focusPoint = null, string? source = null, bool rewarded = false)
    {
        Analytics.instance?.LevelComplete(Level);
        Analytics.instance?.IncrementSessionLevels();

        Enabled = false;
        SetTouches(false);
        Hamster?.SetXY(0f, 0f);

        // a replay from the error panel leaves the progress where it was
        if (replaying) levelDataReplay = null;
        else AdvanceProgress();

        Tween.DelayedCall(0.1f, () =>
        {
            if (focusPoint.Alive()) UI?.FocusOff(focusPoint!.Position, 0.5f, 1f, true);
            Tween.DelayedCall(0.1f, () =>
            {
                if (rewarded) UnloadLevel();
                else UnloadLevelWithADS();
            }).SetTarget(this);
        }).SetTarget(this);
    }

    /// <summary>Counts the level in <see cref="levelData"/> as passed and moves the chapter on.</summary>
    private void AdvanceProgress()
    {
        if (levelData is not null) levelData.isPassed = true;
        Level += 1;
        Prefs.DeleteKey(StoreKeys.CoinsLocal);

        if (LevelProgression is { } progression)
        {
            if (progression.GetPercentComplete() != 1f) progression.Iteration += 1;
            else if (Progression.LevelController.instance is { } catalogue)
            {
                catalogue.SetNextProgression();
                LevelProgression = catalogue.GetCurrentProgression();
                if (LevelProgression is { isRandomize: true } next)
                {
                    next.Iteration = 0;
                    catalogue.RandomizeProgressionLevels(next);
                }
            }
        }
        // everything the finish stores is written: this is the copy a damaged store falls back to
        Prefs.SaveLastGood();
    }

    /// <summary>The hamster is lost: a timed sequence closes the view, puts back what killed it and brings a fresh hamster.</summary>
    /// <param name="delay">Seconds from the loss to the view closing; level elements pass 2, the closing cage 1.</param>
    public void LoseGame(float delay = 2f)
    {
        if (Ending)
        {
            // the goal is reached: the ending has taken control, and a respawn would hand it back mid-scene
            Log.Info("loss ignored: the level's end was already reached");
            obstacleToRestore = null;
            return;
        }
        // a second loss of the same life (a death zone declaring while the fall guard, or another
        // element, has already lost it) adds its element to be put back but starts no second sequence,
        // which would count two losses and respawn the second time at the origin
        if (obstacleToRestore is { } declared && !Declared(declared)) lossObstacles.Add(declared);
        // the element that lost the life first stays the one to restore it
        if (lossObstacles.Count > 0) obstacleToRestore = lossObstacles[0];
        if (lossPending) return;
        lossPending = true;
        // a ride ends with the attempt: the next hamster finds no bubble, no glider, no control held by either
        var lastPosition = Hamster is { } h ? ScreenPoint(h).Position : Vector3.Zero;
        if (vehicle is { } ride)
        {
            lastPosition = ride.VehiclePosition;
            vehicle = null;
            ride.EndRide();
        }
        Enabled = false;
        SetTouches(false);
        float lossTime = Now;
        loseCountInLevel += 1;
        if (vCamera is not null)
        {
            vCamera.Follow = null;
            vCamera.Enabled = false;
        }
        Analytics.instance?.LevelFail(Level);
        Sfx.Play(SoundNames.LoseSqueak, 0.8f);

        lossPosition = lastPosition;
        lossStarted = lossTime;
        At(0, delay * 0.5f);
        At(1, delay);
        At(2, delay + 0.5f);
        At(3, delay + 1f);
        At(4, delay + 1.5f);
    }

    // the steps of a loss; one life is lost at a time, so they read its point and start from fields
    private Vector3 lossPosition;
    private float lossStarted;
    private Action[] lossSteps = Array.Empty<Action>();
    private readonly Tween?[] lossCalls = new Tween?[5];

    // by reference, as the list's own test would be (no element defines its equality), without
    // making the list's default comparer at the first loss of the run
    private bool Declared(IRestorable obstacle)
    {
        for (int i = 0; i < lossObstacles.Count; i++)
            if (ReferenceEquals(lossObstacles[i], obstacle)) return true;
        return false;
    }

    /// <summary>Makes the loss's steps and their calls (stopped) before any level plays, so even the first loss makes nothing.</summary>
    private void PrepareLossSteps()
    {
        // the lose text's pop too, stopped before it moves anything
        if (textLose is not null)
        {
            textLose.Transform.TweenScale(0.5f, 0.5f, ref loseTextPop);
            loseTextPop?.Kill();
        }
        lossSteps = [LossShowText, LossCloseView, LossRespawn, LossOpenView, LossPlayOn];
        for (int i = 0; i < lossSteps.Length; i++)
        {
            var call = Tween.DelayedCall(0f, lossSteps[i]).SetTarget(lossTimeline);
            call.Kill();
            lossCalls[i] = call;
        }
    }

    private void LossShowText() => ShowLoseText(lossPosition);

    private void LossCloseView()
    {
        Sfx.Play(SoundNames.LoseWhoosh, 0.7f);
        UI?.FocusOff(lossPosition, 0.2f, 1f, true);
    }

    private void LossRespawn()
    {
        if (Level >= 2 && loseCountInLevel % 2 == 0) RequestInterstitial(null);
        Respawn();
    }

    private void LossOpenView()
    {
        if (Hamster is { } fresh) UI?.FocusOn(fresh.Transform.Position, 0.3f, 1f);
    }

    private void LossPlayOn()
    {
        lossPending = false;
        Enabled = true;
        SetTouches(true);
        if (!PlayingOwnLevel) Prefs.SetFloat(StoreKeys.LevelFailDuration, Prefs.GetFloat(StoreKeys.LevelFailDuration, 0f) + (Now - lossStarted));
    }

    // The steps of running loss sequences; they belong to the level in play and end with it.
    private readonly object lossTimeline = new();

    // a life being lost, and every element that declared it lost, in order
    private bool lossPending;
    private readonly List<IRestorable> lossObstacles = new();

    /// <summary>Step <paramref name="index"/> of the loss, <paramref name="seconds"/> from now: its call of the last loss is played again.</summary>
    private void At(int index, float seconds)
    {
        if (lossSteps.Length == 0) PrepareLossSteps();
        var kept = lossCalls[index];
        // a zero-length call after a delay ends on the same frame as a call of that length
        if (kept is { IsActive: false } && kept.Replay()) kept.SetDelay(seconds);
        else lossCalls[index] = Tween.DelayedCall(0f, lossSteps[index]).SetDelay(seconds).SetTarget(lossTimeline);
    }

    /// <summary>
    /// Drops a loss sequence still running when its level goes: a hazard can catch the hamster
    /// while a restart or a finish is already unloading, and its respawn would otherwise put back an
    /// element of the old level, move the checkpoint and give touches back before the next start.
    /// </summary>
    private void EndLossSequences()
    {
        GameObject.Runtime.GetSystem<TweenSystem>().KillTweensOf(lossTimeline);
        obstacleToRestore = null;
        lossObstacles.Clear();
        lossPending = false;
        vehicle = null; // it goes with its level
        textLose?.GameObject.SetActive(false);
    }

    private void ShowLoseText(Vector3 lastPosition)
    {
        if (textLose is null) return;
        var t = textLose.Transform;
        t.LocalScale = Vector3.One;
        textLose.GameObject.SetActive(true);
        var cameraPosition = cameraGame?.Transform.Position ?? lastPosition - Vector3.UnitZ;
        t.Position = (lastPosition + cameraPosition) * 0.5f;
        if ((lastPosition - cameraPosition).LengthSquared() > 1e-10f) t.LookAt(lastPosition);
        t.TweenScale(0.5f, 0.5f, ref loseTextPop).SetEase(Ease.OutElastic);
    }

    private ValueTween<Vector3>? loseTextPop;

    /// <summary>Puts back the element that killed the hamster and places a fresh hamster at its point (the origin when none).</summary>
    private void Respawn()
    {
        var p = Vector3.Zero;
        // the first element to declare the loss gives the respawn point; every one is put back
        if (obstacleToRestore is { } late && !Declared(late)) lossObstacles.Add(late);
        obstacleToRestore = null;
        for (int i = 0; i < lossObstacles.Count; i++)
        {
            lossObstacles[i].Restore();
            if (i == 0) p = lossObstacles[i].GetRestorePoint();
        }
        lossObstacles.Clear();
        int direction = Hamster?.Direction ?? 1;
        CheckPoint.Set(p, direction);

        Hamster?.GameObject.SetActive(false);
        if (hamsterPrefab is null)
        {
            Log.Error("respawn: GameController has no hamsterPrefab; set it to the hamster template");
        }
        else
        {
            var rotation = CheckPoint.direction == -1 ? Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI) : hamsterPrefab.Transform.Rotation;
            var copy = GameObject.Instantiate(hamsterPrefab, CheckPoint.position, rotation, tempContainer);
            var fresh = copy.GetComponent<HamsterController>();
            if (fresh is null) Log.Error("respawn: hamsterPrefab has no HamsterController; use the hamster template");
            else
            {
                fresh.Direction = CheckPoint.direction;
                SetActiveHamster(fresh, 0.5f);
            }
        }
        textLose?.GameObject.SetActive(false);
    }

    /// <summary>
    /// A restart may be asked for now: a level is loaded, no restart is on its way, and the level's
    /// own restart button is shown (it is hidden before play and once the level's end is reached).
    /// </summary>
    public bool CanRestart =>
        levelData is { } l && Scenes.IsLoaded(l.sceneName) && !restartQuery && restartBtn is { ActiveInHierarchy: true };

    /// <summary>Reloads the level at the last checkpoint, keeping the coins stored there.</summary>
    public void Restart()
    {
        Enabled = false;
        SetTouches(false);
        restartQuery = true;
        restartCountInLevel += 1;
        // The whole attempt goes in: the finish takes every loss second ("Level.FailDuration") off
        // once, so taking them off here as well would count the losses of earlier attempts twice.
        if (!PlayingOwnLevel) Prefs.SetFloat(StoreKeys.LevelPlayDuration, Prefs.GetFloat(StoreKeys.LevelPlayDuration, 0f) + (Now - levelStartTime));
        Analytics.instance?.LevelRestart(Level);
        if (Hamster.Alive()) UI?.FocusOff(ScreenPoint(Hamster!).Position, 0.3f, 1f, true);
        Tween.DelayedCall(1.5f, () =>
        {
            if (restartCountInLevel % 2 == 1) UnloadLevel();
            else RequestInterstitial(UnloadLevel);
        }).SetTarget(this);
    }
}
