namespace Wobble.Render.Ui;

/// <summary>Which kinds of canvas a call to <see cref="UiRenderer.Draw(Wobble.Engine.Core.Runtime, int, int, UiPasses)"/> draws.</summary>
[Flags]
public enum UiPasses
{
    None = 0,
    /// <summary>World-space canvases, projected through their cameras.</summary>
    WorldSpace = 1,
    /// <summary>Camera-space canvases (drawn like overlays).</summary>
    CameraSpace = 2,
    /// <summary>Screen overlays.</summary>
    Overlay = 4,
    All = WorldSpace | CameraSpace | Overlay,
}
