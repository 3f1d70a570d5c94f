namespace Wobble.Engine.Rendering;

/// <summary>
/// One quality level: <paramref name="ResolutionScale"/> is the share of the window's width and
/// height the 3D picture is drawn at; <paramref name="Shadows"/> whether lights cast shadows at all
/// (a light's own setting still applies); <paramref name="SoftShadows"/> whether a light asking for
/// soft shadows gets them (three filtered taps a pixel) or hard ones (one filtered tap);
/// <paramref name="ShadowMapScale"/> the share of the renderer's full shadow map side used.
/// </summary>
public readonly record struct RenderQualityLevel(string Name, float ResolutionScale, bool Shadows, bool SoftShadows, float ShadowMapScale);
