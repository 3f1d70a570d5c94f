using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Rendering;
using Wobble.Engine.Tweens;
using Wobble.Engine.UI;
using Wobble.Game.UI;

namespace Wobble.Game.Progression;

/// <summary>
/// The chapter's road map: the chapter icon ("Start"), one cell per level copied from the
/// template "item", and the prize icon ("End"), laid out in a row. Finished cells are ticked,
/// the cell about to be played pulses, cells to come show what they unlock.
/// </summary>
public sealed class ProgressionUI : Behaviour
{
    public Color colorDefault = new(1f, 1f, 1f, 0.9f);
    public Color colorComplete = new(0.45f, 0.85f, 0.4f);
    public Color colorCurrent = new(1f, 0.78f, 0.2f);
    public Texture? spComplete;
    /// <summary>Cell height (canvas units) without an unlock icon, and of every finished cell.</summary>
    public float heightDefault = 70f;
    /// <summary>Cell height (canvas units) with an unlock icon.</summary>
    public float heightUnlock = 120f;
    public CanvasGroup? cg;
    public Transform? content;
    /// <summary>Gap between neighbours of the row, in canvas units.</summary>
    public float spacing = 14f;

    public const string CloneMark = "(Clone)";

    private readonly List<RectTransform> cells = new();

    /// <summary>The cells of the last <see cref="Init"/>, in step order.</summary>
    public IReadOnlyList<RectTransform> Cells => cells;

    protected override void Awake()
    {
        Resolve();
        // the fade is made now and stopped before it moves anything: a level played without its
        // road map shown first hides it in play
        if (cg is not null)
        {
            cg.TweenAlpha(cg.Alpha, 0f, ref fade);
            fade?.Kill();
        }
    }

    private void Resolve()
    {
        cg ??= GetComponent<CanvasGroup>();
        if (content is null && Transform.ChildCount > 0) content = Transform.GetChild(0);
    }

    public void Init(Texture?[]? icons, Texture? iconChapter, Texture? iconPrize, int indexCurrent)
    {
        Resolve();
        if (content is null) return;
        icons ??= Array.Empty<Texture?>();

        SetFirstChildImage("Start", iconChapter);
        SetFirstChildImage("End", iconPrize);

        // the previous call's cells go now, so the row is right in this very frame
        var old = new List<GameObject>();
        foreach (var child in content.Children)
            if (child.GameObject.Name.Contains("Clone", StringComparison.Ordinal)) old.Add(child.GameObject);
        foreach (var go in old) GameObject.DestroyImmediate(go);
        cells.Clear();

        var item = content.Find("item");
        if (item is null) return;
        item.GameObject.SetActive(true);
        for (int i = 0; i < icons.Length; i++)
        {
            var copy = GameObject.Instantiate(item.GameObject, content);
            copy.Name = "item" + CloneMark;
            copy.Transform.LocalPosition = Vector3.Zero;
            copy.Transform.LocalRotation = Quaternion.Identity;
            copy.Transform.LocalScale = Vector3.One;
            if (copy.Transform is RectTransform rt) cells.Add(rt);
        }
        item.GameObject.SetActive(false);

        for (int i = 0; i < cells.Count; i++) Fill(cells[i], icons[i], i, indexCurrent);
        Arrange();
    }

    private void Fill(RectTransform cell, Texture? icon, int i, int indexCurrent)
    {
        var back = cell.GetComponent<Image>();
        var tick = cell.ChildCount > 0 ? cell.GetChild(0).GetComponent<Image>() : null;
        var iconImage = cell.ChildCount > 1 ? cell.GetChild(1).GetComponent<Image>() : null;
        float height = icon is null ? heightDefault : heightUnlock;
        cell.SizeDelta = cell.SizeDelta with { Y = height };

        if (i == indexCurrent)
        {
            if (back is not null) back.Color = colorCurrent;
            if (tick is not null) tick.Enabled = false;
            ShowIcon(iconImage, icon);
            cell.TweenSizeDeltaAxis(1, height * 1.2f, 0.4f).SetEase(Ease.OutCubic).SetLoops(-1, LoopType.Yoyo);
        }
        else if (i < indexCurrent)
        {
            if (back is not null) back.Color = colorComplete;
            if (tick is not null)
            {
                tick.Sprite = spComplete;
                tick.Enabled = true;
            }
            ShowIcon(iconImage, null);
            cell.SizeDelta = cell.SizeDelta with { Y = heightDefault };
            if (i == indexCurrent - 1 && tick is not null) PopTick(tick);
        }
        else
        {
            if (back is not null) back.Color = colorDefault;
            if (tick is not null) tick.Enabled = false;
            ShowIcon(iconImage, icon);
        }
    }

    private static void ShowIcon(Image? image, Texture? icon)
    {
        if (image is null) return;
        image.Sprite = icon;
        image.Enabled = icon is not null;
    }

    // the level finished last gets its tick with a small pop, half a second in
    private static void PopTick(Image tick)
    {
        tick.Enabled = false;
        Tween.DelayedCall(0.5f, () =>
        {
            tick.Enabled = true;
            tick.Color = new Color(1f, 1f, 1f, 0f);
            tick.Transform.LocalScale = new Vector3(7f);
            tick.TweenAlpha(1f, 0.4f).SetEase(Ease.OutBack);
            tick.Transform.TweenScale(1f, 0.4f).SetEase(Ease.OutBack);
        }).SetTarget(tick);
    }

    private void SetFirstChildImage(string name, Texture? picture)
    {
        var t = content?.Find(name);
        if (t is null || t.ChildCount == 0) return;
        var img = t.GetChild(0).GetComponent<Image>();
        if (img is not null) img.Sprite = picture;
    }

    /// <summary>Puts "Start", the cells and "End" in one row centred on the road map, each centred vertically.</summary>
    private void Arrange()
    {
        if (content is null) return;
        var row = new List<RectTransform>();
        if (content.Find("Start") is RectTransform start && start.GameObject.ActiveSelf) row.Add(start);
        row.AddRange(cells);
        if (content.Find("End") is RectTransform end && end.GameObject.ActiveSelf) row.Add(end);
        float width = 0f;
        foreach (var r in row) width += r.SizeDelta.X;
        width += spacing * Math.Max(0, row.Count - 1);
        float x = -width * 0.5f;
        foreach (var r in row)
        {
            float w = r.SizeDelta.X;
            r.AnchorMin = r.AnchorMax = new Vector2(0.5f, 0.5f);
            r.AnchoredPosition = new Vector2(x + w * (r.Pivot.X), 0f);
            x += w + spacing;
        }
    }

    // shown at every level's opening and hidden at its first touch: the fade is played again
    private ValueTween<float>? fade;

    public void Show()
    {
        Resolve();
        if (cg is null) return;
        cg.KillTweens();
        cg.TweenAlpha(1f, 0.3f, ref fade).SetEase(Ease.OutCubic);
    }

    public void Hide()
    {
        Resolve();
        if (cg is null) return;
        cg.KillTweens();
        cg.TweenAlpha(0f, 0.3f, ref fade).SetEase(Ease.OutCubic);
    }
}
