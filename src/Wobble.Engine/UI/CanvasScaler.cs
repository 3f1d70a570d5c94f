using System.Numerics;
using Wobble.Engine.Core;

namespace Wobble.Engine.UI;

/// <summary>
/// Picks the scale factor of the canvas on the same object, so one layout holds on every screen
/// shape. The default keeps the whole reference area visible from 16:9 landscape to 9:16 portrait.
/// </summary>
public sealed class CanvasScaler : Behaviour
{
    [SerializeField] private CanvasScaleMode uiScaleMode = CanvasScaleMode.ScaleWithScreenSize;
    [SerializeField] private Vector2 referenceResolution = new(1280f, 720f);
    [SerializeField] private ScreenMatchMode screenMatchMode = ScreenMatchMode.Expand;
    [SerializeField] private float matchWidthOrHeight = 0.5f;
    [SerializeField] private float scaleFactor = 1f;

    public CanvasScaleMode UiScaleMode { get => uiScaleMode; set => uiScaleMode = value; }
    /// <summary>Canvas size (canvas units) the layout is authored for.</summary>
    public Vector2 ReferenceResolution { get => referenceResolution; set => referenceResolution = value; }
    public ScreenMatchMode ScreenMatchMode { get => screenMatchMode; set => screenMatchMode = value; }
    /// <summary>0 matches the width, 1 the height, between blends.</summary>
    public float MatchWidthOrHeight { get => matchWidthOrHeight; set => matchWidthOrHeight = Math.Clamp(value, 0f, 1f); }
    /// <summary>Screen pixels per canvas unit in <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float ScaleFactor { get => scaleFactor; set => scaleFactor = value; }

    /// <summary>Screen pixels per canvas unit for a screen of this size (pixels); always positive.</summary>
    public float ComputeScaleFactor(int screenWidth, int screenHeight)
    {
        float s;
        if (uiScaleMode == CanvasScaleMode.ConstantPixelSize || referenceResolution.X <= 0 || referenceResolution.Y <= 0)
            s = scaleFactor;
        else
        {
            float sx = screenWidth / referenceResolution.X;
            float sy = screenHeight / referenceResolution.Y;
            s = screenMatchMode switch
            {
                ScreenMatchMode.Expand => MathF.Min(sx, sy),
                ScreenMatchMode.Shrink => MathF.Max(sx, sy),
                _ => MathF.Pow(2f, float.Lerp(MathF.Log2(sx), MathF.Log2(sy), Math.Clamp(matchWidthOrHeight, 0f, 1f))),
            };
        }
        return s > 1e-6f && float.IsFinite(s) ? s : 1f;
    }
}
