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

    /// <summary>Stops every tween that targets <paramref name="widget"/>; returns how many.</summary>
    public static int KillTweens(this Component widget, bool complete = false)
    {
        if (!widget.IsAlive) return 0;
        return widget.GameObject.Runtime.GetSystem<TweenSystem>().KillTweensOf(widget, complete);
    }
}
