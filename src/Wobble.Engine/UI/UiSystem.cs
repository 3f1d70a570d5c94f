using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Input;

namespace Wobble.Engine.UI;

/// <summary>
/// The canvases of a runtime: lays them out, hit-tests them and, in frame step 1 right after the
/// input is sampled, turns the pointer into events for the current <see cref="EventSystem"/>.
/// The renderer reads the same draw lists, so what is touched is what is drawn.
/// </summary>
public sealed class UiSystem : RuntimeSystem
{
    private readonly List<Canvas> canvases = new();
    private readonly List<EventSystem> eventSystems = new();
    private readonly List<Canvas> rootScratch = new();
    private readonly List<UiDrawItem> itemScratch = new();
    private readonly List<UiClip> clipScratch = new();
    private readonly PointerEventData eventData = new();
    private int nextRegistration;
    private bool pressActive;
    private GameObject? pressTarget;
    private GameObject? pressClickTarget;

    /// <summary>Right after the input system.</summary>
    public override int Order => -900;

    /// <summary>A button was clicked, by a touch or by code (the game's click sound listens).</summary>
    public event Action<Button>? Clicked;

    internal void RaiseClicked(Button button) => Clicked?.Invoke(button);

    public EventSystem? CurrentEventSystem => eventSystems.Count == 0 ? null : eventSystems[^1];

    /// <summary>A press is being held on an object.</summary>
    public bool IsPressActive => pressActive;

    internal void Register(Canvas canvas)
    {
        if (canvases.Contains(canvas)) return;
        canvas.registrationIndex = nextRegistration++;
        canvases.Add(canvas);
        if (canvas.Transform is RectTransform rt) rt.SyncTree();
        SizeFor(canvas);
        if (!sizingOnLoad)
        {
            sizingOnLoad = true;
            Runtime.Scenes.SceneLoaded += (_, _) => SizeForAll();
        }
    }

    // Draw and hit lists hold a canvas's graphics and masks; they are sized when a canvas comes and
    // when a scene has loaded (with room for elements copied in later, such as the road map's
    // cells), so a screen shown for the first time in play grows no list.
    private int itemCapacity = 64, clipCapacity = 8;
    private bool sizingOnLoad;

    private void SizeForAll()
    {
        for (int i = 0; i < canvases.Count; i++)
            if (canvases[i].IsAlive) SizeFor(canvases[i]);
    }

    private void SizeFor(Canvas canvas)
    {
        itemCapacity = Math.Max(itemCapacity, 2 * canvas.GetComponentsInChildren<Graphic>(true).Length + 16);
        clipCapacity = Math.Max(clipCapacity, 2 * canvas.GetComponentsInChildren<RectMask2D>(true).Length + 4);
        itemScratch.EnsureCapacity(itemCapacity);
        clipScratch.EnsureCapacity(clipCapacity);
        rootScratch.EnsureCapacity(canvases.Count);
    }

    internal void Unregister(Canvas canvas) => canvases.Remove(canvas);

    internal void Register(EventSystem system)
    {
        if (!eventSystems.Contains(system)) eventSystems.Add(system);
    }

    internal void Unregister(EventSystem system)
    {
        bool wasCurrent = CurrentEventSystem == system;
        eventSystems.Remove(system);
        if (wasCurrent) CancelPress();
    }

    public override void SampleInput()
    {
        UpdateLayout();
        if (CurrentEventSystem is null) return;
        var input = Runtime.FindSystem<InputSystem>();
        if (input is not null) ProcessPointer(input);
    }

    /// <summary>Lays out every enabled root canvas from the current screen size.</summary>
    public void UpdateLayout()
    {
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (c.IsAlive && c.IsRootCanvas && c.Transform is RectTransform rt) rt.SyncTree();
        }
    }

    // ---- pointer ----

    private void ProcessPointer(InputSystem input)
    {
        var pos = input.PointerPosition;
        eventData.Position = pos;
        if (input.PointerWentDown)
        {
            var hit = RaycastTop(pos);
            eventData.PressPosition = pos;
            eventData.PressTime = Runtime.RealTime;
            eventData.PointerCurrentRaycast = hit?.GameObject;
            var down = FindHandler<IPointerDownHandler>(hit);
            pressClickTarget = FindHandler<IPointerClickHandler>(hit);
            pressTarget = down ?? pressClickTarget;
            eventData.PointerPress = pressTarget;
            pressActive = pressTarget is not null;
            if (down is not null) Execute<IPointerDownHandler>(down, static (h, e) => h.OnPointerDown(e));
        }
        else if (input.PointerWentUp && pressActive)
        {
            var hit = RaycastTop(pos);
            eventData.PointerCurrentRaycast = hit?.GameObject;
            var target = pressTarget;
            var clickTarget = pressClickTarget;
            pressActive = false;
            pressTarget = null;
            pressClickTarget = null;
            if (target is not null) Execute<IPointerUpHandler>(target, static (h, e) => h.OnPointerUp(e));
            if (clickTarget is not null && clickTarget.IsAlive && FindHandler<IPointerClickHandler>(hit) == clickTarget)
                Execute<IPointerClickHandler>(clickTarget, static (h, e) => h.OnPointerClick(e));
            eventData.PointerPress = null;
        }
        else if (pressActive && !input.PointerHeld)
        {
            CancelPress(); // the press ended while events were not looked at
        }
    }

    /// <summary>Lets go of a press without a click (the event system was switched off, say).</summary>
    internal void CancelPress()
    {
        var target = pressTarget;
        pressActive = false;
        pressTarget = null;
        pressClickTarget = null;
        if (target is not null && target.IsAlive) Execute<IPointerUpHandler>(target, static (h, e) => h.OnPointerUp(e));
        eventData.PointerPress = null;
    }

    /// <summary>The first object from the graphic up its parents with an enabled handler of type <typeparamref name="T"/>.</summary>
    private static GameObject? FindHandler<T>(Graphic? hit) where T : class
    {
        if (hit is null) return null;
        for (var t = hit.Transform; t is not null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T && IsLiveHandler(comps[i])) return t.GameObject;
        }
        return null;
    }

    private static bool IsLiveHandler(Component c) =>
        c.IsAlive && c.GameObject.ActiveInHierarchy && (c is not Behaviour b || b.Enabled);

    private void Execute<T>(GameObject target, Action<T, PointerEventData> call) where T : class
    {
        if (!target.IsAlive || !target.ActiveInHierarchy) return;
        var comps = target.Components;
        int n = comps.Count;
        for (int i = 0; i < n && i < comps.Count; i++)
        {
            if (comps[i] is not T handler || !IsLiveHandler(comps[i])) continue;
            try { call(handler, eventData); }
            catch (Exception e) { Log.Error($"{comps[i].GetType().Name} on '{target.Path}' threw while handling the pointer", e); }
        }
    }

    // ---- hit tests ----

    /// <summary>The topmost graphic under a screen point (pixels, y down) that takes touches, or none.</summary>
    public Graphic? RaycastTop(Vector2 screen)
    {
        GetRootCanvases(rootScratch);
        for (int ci = rootScratch.Count - 1; ci >= 0; ci--)
        {
            CollectItems(rootScratch[ci], itemScratch, clipScratch, forDrawing: false);
            for (int i = itemScratch.Count - 1; i >= 0; i--)
                if (IsHit(itemScratch[i], clipScratch, screen)) return itemScratch[i].Graphic;
        }
        return null;
    }

    /// <summary>Every graphic under a screen point that takes touches, topmost first.</summary>
    public void RaycastAll(Vector2 screen, List<Graphic> results)
    {
        results.Clear();
        GetRootCanvases(rootScratch);
        for (int ci = rootScratch.Count - 1; ci >= 0; ci--)
        {
            CollectItems(rootScratch[ci], itemScratch, clipScratch, forDrawing: false);
            for (int i = itemScratch.Count - 1; i >= 0; i--)
                if (IsHit(itemScratch[i], clipScratch, screen)) results.Add(itemScratch[i].Graphic);
        }
    }

    private static bool IsHit(in UiDrawItem item, List<UiClip> clips, Vector2 screen)
    {
        var g = item.Graphic;
        if (!item.Blocks || !g.RaycastTarget) return false;
        if (!item.Map.TryUnmap(screen, out var local)) return false;
        if (!g.RectTransform.Rect.Contains(local)) return false;
        for (int c = item.Clip; c >= 0; c = clips[c].Parent)
        {
            var clip = clips[c];
            if (!clip.Map.TryUnmap(screen, out var cl) || !clip.LocalRect.Contains(cl)) return false;
        }
        return g.IsHitAt(local);
    }

    // ---- draw lists ----

    /// <summary>Enabled root canvases in drawing order: world space, camera space, overlay; then by sorting order.</summary>
    internal void GetRootCanvases(List<Canvas> result)
    {
        result.Clear();
        result.EnsureCapacity(canvases.Count);
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (c.IsAlive && c.IsActiveAndEnabled && c.Transform is RectTransform && c.IsRootCanvas) result.Add(c);
        }
        result.Sort(static (a, b) =>
        {
            int ga = Group(a), gb = Group(b);
            if (ga != gb) return ga.CompareTo(gb);
            if (a.SortingOrder != b.SortingOrder) return a.SortingOrder.CompareTo(b.SortingOrder);
            return a.registrationIndex.CompareTo(b.registrationIndex);
        });
    }

    private static int Group(Canvas c) => c.RenderMode switch
    {
        RenderMode.WorldSpace => 0,
        RenderMode.ScreenSpaceCamera => 1,
        _ => 2,
    };

    private struct VisitState
    {
        public float Alpha;
        public bool Blocks;
        public int Clip;
        public bool Pressed;
        public Vector2 PressCenter;
        public float PressScale;
    }

    /// <summary>The graphics of one root canvas in drawing order, with their maps, alphas and clips.</summary>
    internal void CollectItems(Canvas canvas, List<UiDrawItem> items, List<UiClip> clips, bool forDrawing)
    {
        items.Clear();
        clips.Clear();
        // no-ops once the lists are as large as the canvases need (the renderer's lists come here too)
        items.EnsureCapacity(itemCapacity);
        clips.EnsureCapacity(clipCapacity);
        if (canvas.Transform is not RectTransform root) return;
        root.SyncTree();
        var state = new VisitState { Alpha = 1f, Blocks = true, Clip = -1, PressScale = 1f };
        Visit(canvas, root, state, items, clips, forDrawing);
    }

    private void Visit(Canvas canvas, RectTransform node, VisitState state, List<UiDrawItem> items, List<UiClip> clips, bool forDrawing)
    {
        if (!node.GameObject.ActiveInHierarchy) return;
        var map = MapOf(canvas, node);
        if (forDrawing && state.Pressed) map = map.ScaledAbout(state.PressCenter, state.PressScale);
        var comps = node.GameObject.Components;

        // groups, masks and pressed buttons first: they apply to this node's graphics too
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case CanvasGroup g when g.IsActiveAndEnabled:
                    if (g.IgnoreParentGroups) { state.Alpha = g.Alpha; state.Blocks = g.BlocksRaycasts; }
                    else { state.Alpha *= g.Alpha; state.Blocks &= g.BlocksRaycasts; }
                    break;
                case RectMask2D m when m.IsActiveAndEnabled:
                {
                    var r = node.Rect;
                    var bounds = ScreenBounds(map, r);
                    if (state.Clip >= 0) bounds = Rect.Intersect(bounds, clips[state.Clip].ScreenBounds);
                    clips.Add(new UiClip { Map = map, LocalRect = r, ScreenBounds = bounds, Parent = state.Clip });
                    state.Clip = clips.Count - 1;
                    break;
                }
                case Button b when forDrawing && b.IsActiveAndEnabled && b.IsPressed:
                {
                    float s = b.CurrentScale;
                    if (s != 1f && map.IsValid)
                    {
                        var centre = map.Map(node.Rect.Center);
                        // nested presses cannot happen with one pointer; the innermost wins
                        state.Pressed = true;
                        state.PressCenter = centre;
                        state.PressScale = s;
                        map = map.ScaledAbout(centre, s);
                    }
                    break;
                }
            }
        }

        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Graphic g && g.IsActiveAndEnabled && map.IsValid)
                items.Add(new UiDrawItem { Graphic = g, Map = map, GroupAlpha = state.Alpha, Blocks = state.Blocks, Clip = state.Clip });
        }

        var kids = node.Children;
        for (int i = 0; i < kids.Count; i++)
            if (kids[i] is RectTransform child) Visit(canvas, child, state, items, clips, forDrawing);
    }

    internal static ScreenMap MapOf(Canvas canvas, RectTransform node)
    {
        if (canvas.RenderMode != RenderMode.WorldSpace)
            return ScreenMap.FromOverlay(node.LocalToWorldMatrix, canvas.GameObject.Runtime.ScreenHeight);
        var m = node.LocalToWorldMatrix;
        var p0 = canvas.ProjectToScreen(Vector3.Transform(new Vector3(0, 0, 0), m));
        var p1 = canvas.ProjectToScreen(Vector3.Transform(new Vector3(1, 0, 0), m));
        var p2 = canvas.ProjectToScreen(Vector3.Transform(new Vector3(1, 1, 0), m));
        var p3 = canvas.ProjectToScreen(Vector3.Transform(new Vector3(0, 1, 0), m));
        if (!(p0.Z > 0 && p1.Z > 0 && p2.Z > 0 && p3.Z > 0)) return ScreenMap.Invalid;
        return ScreenMap.FromUnitSquare(new(p0.X, p0.Y), new(p1.X, p1.Y), new(p2.X, p2.Y), new(p3.X, p3.Y));
    }

    internal static Rect ScreenBounds(ScreenMap map, Rect local)
    {
        if (!map.IsValid) return default;
        var a = map.Map(local.Min);
        var b = map.Map(local.Max);
        var c = map.Map(new Vector2(local.XMin, local.YMax));
        var d = map.Map(new Vector2(local.XMax, local.YMin));
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return Rect.FromMinMax(min, max);
    }
}
