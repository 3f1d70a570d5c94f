using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Rendering;
using Wobble.Engine.Rig;
using Wobble.Engine.Services;

namespace Wobble.Game.Flow;

public sealed partial class GameController
{
    /// <summary>Frames per second at or below which the guard counts.</summary>
    public const int fpsMin = 40;
    /// <summary>Seconds at or below the limit before quality is decreased.</summary>
    private const float FpsSwitchSeconds = 5f;

    /// <summary>Smoothed unscaled frame time, seconds; carries over between levels.</summary>
    [NonSerialized] public float deltaTime;
    [NonSerialized] public float fps;
    /// <summary>Seconds spent at or below <see cref="fpsMin"/>.</summary>
    [NonSerialized] public float fpsSwitchTimer;
    [NonSerialized] public bool qualitySwitched;
    [NonSerialized] public IReviewClient? reviewManager;
    [NonSerialized] public ReviewInfo? playReviewInfo;

    /// <summary>Raised once per level with the frame rate at firing.</summary>
    public event Action<int>? OnQualityDecrease;

    private void FpsGuardStep()
    {
        if (qualitySwitched) return;
        deltaTime += (Time.UnscaledDeltaTime - deltaTime) * 0.1f;
        // before the first timed frame there is no rate to judge (1 ÷ 0 would read as a slow one)
        if (deltaTime <= 0f) return;
        fps = 1f / deltaTime;
        float rate = 1f / deltaTime;
        int r = rate >= int.MaxValue ? int.MaxValue : (int)rate;
        if (r <= fpsMin)
        {
            fpsSwitchTimer += Time.DeltaTime;
            if (fpsSwitchTimer >= FpsSwitchSeconds)
            {
                qualitySwitched = true;
                OnQualityDecrease?.Invoke(r);
            }
        }
        else fpsSwitchTimer = 0f;
    }

    /// <summary>Arms the guard for a new level, with no subscriber left from the last one.</summary>
    public void ResetFpsTimer()
    {
        fpsSwitchTimer = 0f;
        qualitySwitched = false;
        OnQualityDecrease = null;
    }

    /// <summary>
    /// When the rate has fallen to 35 or below: switches the level light's shadows off and steps
    /// the render quality down one level (a smaller picture, then no shadows at all), kept in the
    /// quality setting for the next start; the settings panel can raise it again.
    /// </summary>
    public void DecreaseQuality(int fps)
    {
        if (fps > 35) return;
        var enviro = sceneRefs.sceneRootObjects.FirstOrDefault(r => r.Name == SceneNames.Enviro);
        var light = enviro?.GetComponentInChildren<Light>(true);
        if (light is not null) light.Shadows = LightShadows.None;
        var quality = GameObject.Runtime.GetSystem<RenderQuality>();
        if (!quality.Decrease()) return;
        GameSettings.Quality = quality.Level;
        Log.Info($"quality lowered to {GameSettings.QualityName(quality.Level)} at {fps} fps");
    }

    /// <summary>Asks the platform to show its rating dialog.</summary>
    public void RewiewRequest()
    {
        reviewManager = ReviewClientFactory?.Invoke();
        if (reviewManager is null)
        {
            Log.Info("review: no review client installed");
            return;
        }
        reviewManager.RequestReviewFlow(RequestFlowOperation_Completed);
    }

    public void RateUS() => RewiewRequest();

    public void RequestFlowOperation_Completed(ReviewRequestResult operation)
    {
        Log.Info("review request: " + operation.Error);
        if (!operation.IsSuccessful) return;
        playReviewInfo = operation.Info;
        reviewManager?.LaunchReviewFlow(playReviewInfo!);
    }

    /// <summary>
    /// The fraction of <paramref name="path"/> nearest to <paramref name="point"/>, sampled every
    /// <paramref name="step"/> from 0.0001; ties keep the earlier sample, so it never reads exactly 1.
    /// </summary>
    public static float GetPercentAtPointOnPath(BezierPath path, Vector3 point, float step = 0.02f)
    {
        if (!(step > 0f)) throw new ArgumentOutOfRangeException(nameof(step), step, "the sampling step must be a positive fraction, such as 0.02");
        float best = float.PositiveInfinity, result = 0f;
        for (int i = 0; ; i++)
        {
            float t = 0.0001f + i * step;
            if (t >= 1f) break;
            float d = Vector3.Distance(point, path.GetPointAtFraction(t));
            if (d < best)
            {
                best = d;
                result = t;
            }
        }
        return result;
    }
}
