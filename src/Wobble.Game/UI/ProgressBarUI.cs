using System.Globalization;
using Wobble.Engine.Core;
using Wobble.Engine.Rendering;
using Wobble.Engine.Tweens;
using Wobble.Engine.UI;

namespace Wobble.Game.UI;

/// <summary>A bar whose fill image shows a fraction, with an optional percent text and a group that fades it in and out.</summary>
public sealed class ProgressBarUI : Behaviour
{
    public CanvasGroup? cgFill;
    public Image? imgFillMask;
    public Text? txtPercent;
    public Image[] imagesToUpdateSprite = Array.Empty<Image>();

    private Tween? fillTween;
    private Tween? percentTween;

    /// <summary>
    /// Tweens the fill to <paramref name="fillPercent"/> (0 to 1) over <paramref name="fillSpeed"/>
    /// seconds, first jumping to <paramref name="oldPercent"/> when given. The percent text counts
    /// along from <paramref name="oldPercent"/>, or from the fill shown now when none is given.
    /// </summary>
    public void UpdateFill(float fillPercent, float? oldPercent = null, float fillSpeed = 0.1f, Ease ease = Ease.Linear)
    {
        if (imgFillMask is null) return;
        fillSpeed = Math.Max(0f, fillSpeed);
        if (oldPercent is { } jump) imgFillMask.FillAmount = jump;
        float from = imgFillMask.FillAmount;

        // the level bar refills every second: its tween starts over rather than being made anew
        if (fillTween is ValueTween<float> fill && ReferenceEquals(fill.Target, imgFillMask) && fill.ReplayTo(fillPercent, fillSpeed)) fill.SetEase(ease);
        else
        {
            fillTween?.Kill();
            fillTween = imgFillMask.TweenFillAmount(fillPercent, fillSpeed).SetEase(ease);
        }

        if (txtPercent is not null)
        {
            var text = txtPercent;
            percentTween?.Kill();
            ShowPercent(text, from);
            percentTween = Tween.Float(from, fillPercent, fillSpeed, v => ShowPercent(text, v)).SetEase(ease).SetTarget(text);
        }
    }

    /// <summary>The whole percentage, truncated, then "%"; the small bias keeps 0.29 from showing 28.</summary>
    public static string FormatPercent(float fraction) =>
        ((int)(fraction * 100f + 1e-3f)).ToString(CultureInfo.InvariantCulture) + "%";

    private static void ShowPercent(Text text, float v) => text.Value = FormatPercent(v);

    private ValueTween<float>? fadeIn, fadeOut;

    /// <summary>Fades the bar in; when <paramref name="duration"/> &gt; 0 seconds, fades it out again that long after.</summary>
    public void Show(float duration = 0f)
    {
        if (cgFill is null) return;
        cgFill.KillTweens();
        cgFill.TweenAlpha(1f, 0.3f, ref fadeIn).SetEase(Ease.OutCubic);
        if (duration > 0f) cgFill.TweenAlpha(0f, 0.3f, ref fadeOut).SetEase(Ease.OutCubic).SetDelay(duration);
    }

    public void Hide()
    {
        if (cgFill is null) return;
        cgFill.KillTweens();
        cgFill.TweenAlpha(0f, 0.3f, ref fadeOut).SetEase(Ease.OutCubic);
    }

    public void SetSprite(Texture? sprite)
    {
        foreach (var img in imagesToUpdateSprite)
            if (img is not null) img.Sprite = sprite;
    }
}
