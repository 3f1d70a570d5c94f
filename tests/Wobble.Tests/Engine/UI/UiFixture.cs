/*
 * Sets up a runtime for UI tests and gives them short ways to add elements and to work a pointer.
 * The constructor wires scripted input, canvas and event system together; elements then go under
 * the canvas root unless a parent is given. Each pointer method scripts the input first and then
 * steps one frame of 1/60 s, so a test can check the outcome as soon as the call returns.
 */
using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Input;
using Wobble.Engine.UI;

namespace Wobble.Tests.Engine.UI;

/// <summary>A runtime with one overlay canvas (reference 1280×720, whole area kept visible), an event system and a scripted pointer.</summary>
internal sealed class UiFixture : IDisposable
{
    public readonly Runtime Rt;
    public readonly ScriptedInput Input = new();
    public readonly Canvas Canvas;
    public readonly EventSystem Events;

    public UiFixture(int width = 1280, int height = 720)
    {
        Rt = new Runtime { ScreenWidth = width, ScreenHeight = height };
        Rt.GetSystem<InputSystem>().Source = Input;
        var go = GameObject.WithTransform<RectTransform>("Canvas");
        Canvas = go.AddComponent<Canvas>();
        go.AddComponent<CanvasScaler>();
        Events = new GameObject("EventSystem").AddComponent<EventSystem>();
    }

    public RectTransform Root => Canvas.RectTransform;

    public RectTransform Element(string name, Transform? parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var rt = (RectTransform)GameObject.WithTransform<RectTransform>(name).Transform;
        // The parent comes first and without keeping the world pose, so the anchored values set
        // below are written against the parent they are meant for.
        rt.SetParent(parent ?? Root, false);
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = pivot;
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return rt;
    }

    /// <summary>A centred element of <paramref name="size"/> at <paramref name="position"/> from the parent's centre.</summary>
    public RectTransform Box(string name, Vector2 position, Vector2 size, Transform? parent = null) =>
        Element(name, parent, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), position, size);

    public Button Button(string name, Vector2 position, Vector2 size, List<string> clicks, Transform? parent = null)
    {
        var rt = Box(name, position, size, parent);
        // The Image is the graphic that a raycast finds; the Button is then added to the same
        // object.
        rt.GameObject.AddComponent<Image>();
        var b = rt.GameObject.AddComponent<Button>();
        // Every click adds the button's name, so several buttons can share one list and show the
        // order of their clicks.
        b.OnClick.AddListener(() => clicks.Add(name));
        return b;
    }

    public void Press(Vector2 at) { Input.Press(at); Rt.Step(1f / 60f); }
    public void MoveTo(Vector2 at) { Input.MoveTo(at); Rt.Step(1f / 60f); }
    /// <summary>
    /// The move and the release fall in the same frame, so a drag that needs frames in between must
    /// call MoveTo first.
    /// </summary>
    public void Release(Vector2 at) { Input.MoveTo(at); Input.Release(); Rt.Step(1f / 60f); }
    /// <summary>
    /// Takes two frames, so press and release are seen one after the other.
    /// </summary>
    public void Tap(Vector2 at) { Press(at); Release(at); }

    public void Dispose() => Rt.Dispose();
}
