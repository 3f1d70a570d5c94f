using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Tweens;
using Wobble.Engine.UI;

namespace Wobble.Game.UI;

/// <summary>
/// Tweens of canvas widgets. Each targets the widget it changes, so it dies with the widget and
/// <see cref="KillTweens(Component, bool)"/> on that widget stops it. Durations are real seconds.
/// </summary>
public static class UiTweens
{
    public static ValueTween<float> TweenAlpha(this CanvasGroup group, float end, float seconds) =>
        Tween.To(group, () => group.Alpha, v => group.Alpha = v, end, seconds);

    /// <summary>The alpha of the graphic's colour; the colour's other channels are kept.</summary>
    public static ValueTween<float> TweenAlpha(this Graphic graphic, float end, float seconds) =>
        Tween.To(graphic, () => graphic.Alpha, v => graphic.Alpha = v, end, seconds);

    public static ValueTween<Color> TweenColor(this Graphic graphic, Color end, float seconds) =>
        Tween.To(graphic, () => graphic.Color, v => graphic.Color = v, end, seconds);

    public static ValueTween<float> TweenFillAmount(this Image image, float end, float seconds) =>
        Tween.To(image, () => image.FillAmount, v => image.FillAmount = v, end, seconds);

    /// <summary>The size beyond the anchors (canvas units).</summary>
    public static ValueTween<Vector2> TweenSizeDelta(this RectTransform rect, Vector2 end, float seconds) =>
        Tween.To(rect, () => rect.SizeDelta, v => rect.SizeDelta = v, end, seconds);

    /// <summary>One axis of the size beyond the anchors (0 x, 1 y; canvas units).</summary>
    public static ValueTween<float> TweenSizeDeltaAxis(this RectTransform rect, int axis, float end, float seconds) =>
        Tween.To(rect,
            () => axis == 0 ? rect.SizeDelta.X : rect.SizeDelta.Y,
            v => rect.SizeDelta = axis == 0 ? rect.SizeDelta with { X = v } : rect.SizeDelta with { Y = v },
            end, seconds);

    /// <summary>The pivot's offset from its anchors (canvas units).</summary>
    public static ValueTween<Vector2> TweenAnchoredPosition(this RectTransform rect, Vector2 end, float seconds) =>
        Tween.To(rect, () => rect.AnchoredPosition, v => rect.AnchoredPosition = v, end, seconds);

    public static ValueTween<float> TweenAnchoredPositionX(this RectTransform rect, float end, float seconds) =>
        Tween.To(rect, () => rect.AnchoredPosition.X, v => rect.AnchoredPosition = rect.AnchoredPosition with { X = v }, end, seconds);

    // ---- kept tweens: a widget animated again and again plays its last tween once more ----

    /// <summary>As <see cref="TweenAlpha(CanvasGroup, float, float)"/>, playing <paramref name="kept"/> again when it has finished (see <see cref="Again{T}"/>).</summary>
    public static ValueTween<float> TweenAlpha(this CanvasGroup group, float end, float seconds, ref ValueTween<float>? kept) =>
        kept = Again(kept, group, end, seconds) ? kept! : group.TweenAlpha(end, seconds);

    /// <summary>As <see cref="TweenAlpha(Graphic, float, float)"/>, playing <paramref name="kept"/> again when it has finished.</summary>
    public static ValueTween<float> TweenAlpha(this Graphic graphic, float end, float seconds, ref ValueTween<float>? kept) =>
        kept = Again(kept, graphic, end, seconds) ? kept! : graphic.TweenAlpha(end, seconds);

    /// <summary>As <see cref="TweenAnchoredPosition(RectTransform, Vector2, float)"/>, playing <paramref name="kept"/> again when it has finished.</summary>
    public static ValueTween<Vector2> TweenAnchoredPosition(this RectTransform rect, Vector2 end, float seconds, ref ValueTween<Vector2>? kept) =>
        kept = Again(kept, rect, end, seconds) ? kept! : rect.TweenAnchoredPosition(end, seconds);

    /// <summary>As <see cref="TransformTweens.TweenScale(Transform, float, float)"/>, playing <paramref name="kept"/> again when it has finished.</summary>
    public static ValueTween<Vector3> TweenScale(this Transform transform, float end, float seconds, ref ValueTween<Vector3>? kept) =>
        kept = Again(kept, transform, new Vector3(end), seconds) ? kept! : transform.TweenScale(end, seconds);

    /// <summary>
    /// Starts <paramref name="kept"/> over towards <paramref name="end"/> with the settings of a tween
    /// made anew (no delay, one loop, the default ease, no callbacks), when it is a finished tween of
    /// <paramref name="target"/>; false, and nothing changes, otherwise (one still playing is left to
    /// play on beside the new one, as before). A kept field holds only tweens these methods made for its widget.
    /// </summary>
    private static bool Again<T>(ValueTween<T>? kept, object target, T end, float seconds) where T : struct
    {
        if (kept is not { IsActive: false } || !ReferenceEquals(kept.Target, target) || !kept.ReplayTo(end, seconds)) return false;
        kept.SetDelay(0f).SetEase(Easing.Default, Easing.DefaultOvershoot).SetLoops(1).OnStart(null).OnUpdate(null).OnComplete(null);
        return true;
    }

    /// <summary>Stops every tween that targets <paramref name="widget"/>; returns how many.</summary>
    public static int KillTweens(this Component widget, bool complete = false)
    {
        if (!widget.IsAlive) return 0;
        return widget.GameObject.Runtime.GetSystem<TweenSystem>().KillTweensOf(widget, complete);
    }
}
