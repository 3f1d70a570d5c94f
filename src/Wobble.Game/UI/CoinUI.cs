using System.Collections;
using System.Globalization;
using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Scheduling;
using Wobble.Engine.Storage;
using Wobble.Engine.Tweens;
using Wobble.Engine.UI;
using Wobble.Game.Flow;

namespace Wobble.Game.UI;

/// <summary>
/// The coin balance: a number that counts one by one towards a new value with a pop on each
/// count, while its frame pulses in width. The text is the only record of the value shown.
/// Requests that arrive while an animation runs are ignored.
/// </summary>
public sealed class CoinUI : Behaviour
{
    public CanvasGroup? cgCoins;
    public RectTransform? rectCoins;
    public Text? txtCoins;

    /// <summary>An animation is running; new requests are ignored meanwhile.</summary>
    [NonSerialized] public bool busy;
    /// <summary>The frame's size at rest (canvas units), captured whenever the counter is enabled.</summary>
    [NonSerialized] public Vector2 sizeDelta;

    // busy holds until both the count and the pulse are over: clearing it when the first one
    // ends would let a second count start while the first still writes the text
    private bool counting;
    private bool pulsing;
    private int countTarget;
    private const string CountRoutine = "IE_Count";
    private const string PulseRoutine = "IE_Pulse";

    // the counter opens on the stored balance
    protected override void Awake() => SetText(Prefs.GetInt(StoreKeys.Coins, 0));

    protected override void OnEnable()
    {
        if (rectCoins is not null) sizeDelta = rectCoins.SizeDelta;
    }

    protected override void OnDisable()
    {
        // routines stop with the object: finish what they would have shown
        StopCoroutine(CountRoutine);
        StopCoroutine(PulseRoutine);
        if (counting) SetText(countTarget);
        if (txtCoins is not null) txtCoins.Transform.LocalScale = Vector3.One;
        if (rectCoins is not null && (pulsing || counting)) rectCoins.SizeDelta = sizeDelta;
        counting = pulsing = false;
        busy = false;
    }

    /// <summary>The value shown now; text that is not a whole number reads as 0.</summary>
    public int Shown =>
        txtCoins is not null && int.TryParse(txtCoins.Value.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;

    public void UpdateCoins(int newValue, bool animate = true, float magnitude = 1.2f, float stepDuration = 0.05f)
    {
        if (busy || txtCoins is null) return;
        int old = Shown;
        if (newValue == old) return;
        if (animate && IsActiveAndEnabled)
        {
            counting = true;
            countTarget = newValue;
            busy = true;
            StartCoroutine(CountRoutine, IE_Count(old, newValue - old, stepDuration));
            StartPulse(magnitude, newValue - old, stepDuration);
        }
        else SetText(newValue);
    }

    /// <summary>Pulses the frame <paramref name="step"/> times, each over <paramref name="stepDuration"/> seconds; nothing while busy.</summary>
    public void Indicate(float magnitude, int step = 2, float stepDuration = 0.3f)
    {
        if (busy || !IsActiveAndEnabled) return;
        StartPulse(magnitude, step, stepDuration);
    }

    private void StartPulse(float magnitude, int count, float stepDuration)
    {
        if (count <= 0 || rectCoins is null) return;
        pulsing = true;
        busy = true;
        StartCoroutine(PulseRoutine, IE_Pulse(magnitude, count, stepDuration));
    }

    private IEnumerator IE_Count(int old, int delta, float stepDuration)
    {
        int s = delta < 0 ? -1 : 1;
        int n = Math.Abs(delta);
        float half = stepDuration * 0.5f;
        var text = txtCoins!;
        for (int i = 0; i <= n; i++)
        {
            text.Transform.TweenScale(1.3f, half).SetEase(Ease.OutCubic);
            yield return new WaitForSeconds(half);
            SetText(old + s * i);
            text.Transform.TweenScale(1f, half).SetEase(Ease.OutCubic);
            yield return new WaitForSeconds(half);
        }
        counting = false;
        busy = pulsing;
    }

    private IEnumerator IE_Pulse(float magnitude, int count, float stepDuration)
    {
        var frame = rectCoins!;
        var rest = sizeDelta;
        float half = stepDuration * 0.5f;
        for (int i = 0; i < count; i++)
        {
            frame.TweenSizeDelta(new Vector2(magnitude * rest.X, rest.Y), half).SetEase(Ease.OutCubic);
            frame.TweenSizeDelta(rest, half).SetEase(Ease.OutCubic).SetDelay(half);
            yield return new WaitForSeconds(stepDuration);
        }
        pulsing = false;
        busy = counting;
    }

    private void SetText(int value)
    {
        if (txtCoins is not null) txtCoins.Value = value.ToString(CultureInfo.InvariantCulture);
    }
}
