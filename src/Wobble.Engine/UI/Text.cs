using System.Numerics;
using Wobble.Engine.Core;

namespace Wobble.Engine.UI;

/// <summary>
/// A string drawn with the bundled font. Sizes are in canvas units (the height of the em square);
/// lines wrap at spaces (and between Chinese characters) to the rectangle's width when
/// <see cref="Wrap"/> is on; best fit picks the largest size from <see cref="MaxFontSize"/> down to
/// <see cref="MinFontSize"/> that fits the rectangle. The renderer lays it out.
/// </summary>
public sealed class Text : Graphic
{
    [SerializeField] private string text = "";
    [SerializeField] private float fontSize = 40f;
    [SerializeField] private TextAnchor alignment = TextAnchor.MiddleCenter;
    [SerializeField] private bool wrap = true;
    [SerializeField] private float lineSpacing = 1f;
    [SerializeField] private bool bestFit;
    [SerializeField] private float minFontSize = 10f;
    [SerializeField] private float maxFontSize = 80f;
    [SerializeField] private float outlineWidth;
    [SerializeField] private Color outlineColor = new(0f, 0f, 0f, 1f);
    [SerializeField] private Vector2 shadowOffset;
    [SerializeField] private Color shadowColor = new(0f, 0f, 0f, 0.5f);

    /// <summary>The string shown (never null).</summary>
    public string Value { get => text; set => text = value ?? ""; }

    public float FontSize { get => fontSize; set => fontSize = MathF.Max(0f, value); }
    public TextAnchor Alignment { get => alignment; set => alignment = value; }
    public bool Wrap { get => wrap; set => wrap = value; }
    /// <summary>Line advance as a multiple of the font's line height.</summary>
    public float LineSpacing { get => lineSpacing; set => lineSpacing = value; }
    public bool BestFit { get => bestFit; set => bestFit = value; }
    public float MinFontSize { get => minFontSize; set => minFontSize = MathF.Max(1f, value); }
    public float MaxFontSize { get => maxFontSize; set => maxFontSize = MathF.Max(1f, value); }

    /// <summary>Outline thickness in canvas units; 0 draws none.</summary>
    public float OutlineWidth { get => outlineWidth; set => outlineWidth = MathF.Max(0f, value); }
    public Color OutlineColor { get => outlineColor; set => outlineColor = value; }

    /// <summary>Drop shadow offset in canvas units (y up); zero draws none.</summary>
    public Vector2 ShadowOffset { get => shadowOffset; set => shadowOffset = value; }
    public Color ShadowColor { get => shadowColor; set => shadowColor = value; }
}
