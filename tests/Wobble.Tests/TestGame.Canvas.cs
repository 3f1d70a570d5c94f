/*
 * Builds a small UI scene for tests: WithCanvas makes the canvas and event system, and Element,
 * Rect and Button add to it. Canvas and Events throw on a game that was not started from
 * WithCanvas, and so does adding an element without a parent, since it falls back to Root.
 */
using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.UI;

namespace Wobble.Tests;

// one overlay canvas (reference 1280×720, whole area kept visible) and an event system
internal sealed partial class TestGame
{
    private Canvas? canvas;
    private EventSystem? events;

    public Canvas Canvas => canvas ?? throw new InvalidOperationException("no canvas: start from TestGame.WithCanvas");
    public EventSystem Events => events ?? throw new InvalidOperationException("no event system: start from TestGame.WithCanvas");
    public RectTransform Root => Canvas.RectTransform;

    public static TestGame WithCanvas(int width = 1280, int height = 720)
    {
        var g = new TestGame(width, height);
        // Created with a RectTransform because Root hands it out as the parent of other elements.
        var go = GameObject.WithTransform<RectTransform>("Canvas");
        g.canvas = go.AddComponent<Canvas>();
        // Left at its defaults, so the reference size stays the same whatever width and height are
        // asked for.
        go.AddComponent<CanvasScaler>();
        g.events = new GameObject("EventSystem").AddComponent<EventSystem>();
        return g;
    }

    public RectTransform Element(string name, Transform? parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var rt = (RectTransform)GameObject.WithTransform<RectTransform>(name).Transform;
        rt.SetParent(parent ?? Root, false);
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = pivot;
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return rt;
    }

    /// <summary>A centred element of <paramref name="size"/> at <paramref name="position"/> from the parent's centre.</summary>
    public RectTransform Rect(string name, Vector2 position, Vector2 size, Transform? parent = null) =>
        Element(name, parent, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), position, size);

    public Button Button(string name, Vector2 position, Vector2 size, List<string> clicks, Transform? parent = null)
    {
        var rt = Rect(name, position, size, parent);
        rt.GameObject.AddComponent<Image>();
        var b = rt.GameObject.AddComponent<Button>();
        // Each click adds the button's name, so several buttons sharing one list record the order
        // of their clicks.
        b.OnClick.AddListener(() => clicks.Add(name));
        return b;
    }
}
