/*
 * Fills an overlay canvas with a fixed grid of widgets so that the render bench has a repeatable
 * interface to draw. Add builds the canvas with its scaler first, then parents each widget to it.
 * Everything is derived from the widget's index, so the same count gives the same layout, icons
 * and numbers.
 */
using System.Globalization;
using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.UI;
using Wobble.Game.UI;

namespace Wobble.Desktop.Bench;

/// <summary>The render bench's interface: a canvas of rounded tiles with icons and numbers, like a busy game screen.</summary>
public static class BenchWidgets
{
    /// <summary>Adds <paramref name="count"/> widgets (half tiles with icons, half texts) on one overlay canvas.</summary>
    public static void Add(Runtime runtime, int count)
    {
        var root = GameObject.WithTransform<RectTransform>("Bench Canvas");
        root.AddComponent<Canvas>().RenderMode = RenderMode.ScreenSpaceOverlay;
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(1280f, 720f);
        var canvas = (RectTransform)root.Transform;
        string[] icons = { UiArt.Coin, UiArt.Star, UiArt.Gift, UiArt.Hanger, UiArt.Restart };
        for (int i = 0; i < count; i++)
        {
            // Ten widgets to a row: widget 23 gets column 3, row 2 and lands at (430, -220).
            int col = i % 10, row = i / 10;
            var go = GameObject.WithTransform<RectTransform>($"Widget {i}");
            var rect = (RectTransform)go.Transform;
            rect.SetParent(canvas, false);
            // Both anchors sit at the canvas's top left corner, so positions grow rightwards and a
            // negative y goes down.
            rect.AnchorMin = rect.AnchorMax = new Vector2(0f, 1f);
            rect.AnchoredPosition = new Vector2(70f + col * 120f, -60f - row * 80f);
            rect.SizeDelta = new Vector2(100f, 60f);
            if (i % 2 == 0)
            {
                var image = go.AddComponent<Image>();
                // i / 2 numbers the image widgets: 0, 2, 4, 6 and 8 take the five icons in turn,
                // and 10 starts again.
                image.Sprite = UiArt.Get(icons[i / 2 % icons.Length]);
                image.PreserveAspect = true;
            }
            else
            {
                var text = go.AddComponent<Text>();
                text.Value = (i * 37).ToString(CultureInfo.InvariantCulture);
                text.FontSize = 36f;
                text.Color = Color.White;
                text.ShadowOffset = new Vector2(0f, -3f);
                text.ShadowColor = new Color(0.23f, 0.18f, 0.43f, 0.6f);
            }
        }
    }
}
