using System.Numerics;
using Wobble.Engine.Core;

namespace Wobble.Engine.UI;

/// <summary>
/// Conversions between the screen (pixels, origin top left, y down, as the input system reports
/// the pointer), canvas elements and the 3D world.
/// </summary>
public static class RectTransformUtility
{
    /// <summary>Screen point → point in <paramref name="rect"/>'s local space (canvas units, pivot origin, y up); false when it is on no drawable canvas.</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, out Vector2 localPoint)
    {
        localPoint = default;
        var canvas = Canvas.FindRootCanvas(rect);
        if (canvas is null) return false;
        rect.SyncChain();
        return UiSystem.MapOf(canvas, rect).TryUnmap(screenPoint, out localPoint);
    }

    /// <summary>Whether a screen point lies inside the rectangle.</summary>
    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint) =>
        ScreenPointToLocalPointInRectangle(rect, screenPoint, out var local) && rect.Rect.Contains(local);

    /// <summary>Screen point → world point on the rectangle's plane; false when it is on no drawable canvas.</summary>
    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, out Vector3 worldPoint)
    {
        worldPoint = default;
        if (!ScreenPointToLocalPointInRectangle(rect, screenPoint, out var local)) return false;
        worldPoint = rect.TransformPoint(new Vector3(local, 0f));
        return true;
    }

    /// <summary>The screen bounds of the rectangle (pixels, <see cref="Rect.X"/>, <see cref="Rect.Y"/> its top left corner).</summary>
    public static Rect RectToScreenRect(RectTransform rect)
    {
        var canvas = Canvas.FindRootCanvas(rect);
        if (canvas is null) return default;
        rect.SyncChain();
        return UiSystem.ScreenBounds(UiSystem.MapOf(canvas, rect), rect.Rect);
    }

    /// <summary>A screen point (pixels, y down) as a position on a screen-space canvas, from its centre in canvas units (y up).</summary>
    public static Vector2 ScreenToCanvasPosition(Canvas canvas, Vector2 screenPoint)
    {
        var runtime = canvas.GameObject.Runtime;
        var size = canvas.RectTransform.Size;
        float vx = screenPoint.X / runtime.ScreenWidth;
        float vy = 1f - screenPoint.Y / runtime.ScreenHeight;
        return new Vector2(vx * size.X - size.X * 0.5f, vy * size.Y - size.Y * 0.5f);
    }

    /// <summary>
    /// Where a world point lies on a screen-space canvas, measured from the canvas centre in canvas
    /// units (y up), so an element anchored at the centre can be put there by its anchored position.
    /// <paramref name="worldToScreen"/> is the camera's world-to-screen conversion (pixels, origin
    /// top left, y down).
    /// </summary>
    public static Vector2 WorldToCanvasPosition(Canvas canvas, Vector3 worldPoint, Func<Vector3, Vector3> worldToScreen)
    {
        var s = worldToScreen(worldPoint);
        return ScreenToCanvasPosition(canvas, new Vector2(s.X, s.Y));
    }
}
