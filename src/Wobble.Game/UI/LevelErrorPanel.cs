using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.UI;

namespace Wobble.Game.UI;

/// <summary>
/// The small panel over Main for a level that cannot be loaded: what is wrong (the content's
/// file and line) and two buttons, "Next level" and "Back". It is built in code, not content,
/// so it still shows when the content around it is what broke.
/// </summary>
public static class LevelErrorPanel
{
    public const string ObjectName = "LevelErrorPanel";
    public const string NextCaption = "Next level";
    public const string BackCaption = "Back";
    public static readonly Color CardColor = new(1f, 0.98f, 0.94f);
    public static readonly Color NextColor = new(0.29f, 0.62f, 1f);
    private static readonly Color Ink = new(0.23f, 0.18f, 0.43f);

    [ThreadStatic] private static GameObject? shown;

    /// <summary>The panel now on screen, or null.</summary>
    public static GameObject? Current => shown.Alive() ? shown : null;

    /// <summary>The message the panel shows now, or null.</summary>
    public static string? Message => Current?.Transform.Find("Card/Message")?.GetComponent<Text>()?.Value;

    /// <summary>Puts the panel on <paramref name="canvas"/> (replacing one already there); without a canvas the log has it alone.</summary>
    /// <param name="canvas">The main canvas; the panel is its last child.</param>
    /// <param name="message">The one line that says what is wrong.</param>
    /// <param name="next">What "Next level" does.</param>
    /// <param name="back">What "Back" does; null shows "Next level" alone.</param>
    public static void Show(Canvas? canvas, string message, Action next, Action? back)
    {
        Hide();
        if (canvas is null) return;
        var root = Rect(ObjectName, (RectTransform)canvas.Transform, Vector2.Zero, Vector2.Zero);
        var rect = (RectTransform)root.Transform;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        // drawn last, over every screen, and it takes every touch so nothing beneath starts a level
        rect.SetAsLastSibling();
        var dim = root.AddComponent<Image>();
        dim.Color = new Color(0.07f, 0.05f, 0.16f, 0.55f);

        var card = Rect("Card", rect, Vector2.Zero, new Vector2(1100f, 700f));
        Rounded(card, CardColor);
        var title = Rect("Title", (RectTransform)card.Transform, new Vector2(0f, 250f), new Vector2(1000f, 90f));
        Label(title, "This level could not be loaded", 56f);
        var text = Rect("Message", (RectTransform)card.Transform, new Vector2(0f, 40f), new Vector2(1000f, 300f));
        var t = Label(text, message, 36f);
        t.BestFit = true;
        t.MinFontSize = 18f;
        t.MaxFontSize = 36f;

        bool two = back is not null;
        AddButton((RectTransform)card.Transform, "Next", NextCaption, new Vector2(two ? 230f : 0f, -230f), NextColor, next);
        if (back is not null)
            AddButton((RectTransform)card.Transform, "Back", BackCaption, new Vector2(-230f, -230f), new Color(0.62f, 0.6f, 0.7f), back);
        shown = root;
    }

    public const string NoticeName = "LevelErrorNotice";
    public const string NoticeTitle = "Not reloaded: the last good version keeps running";

    [ThreadStatic] private static GameObject? notice;

    /// <summary>The notice now on screen, or null.</summary>
    public static GameObject? CurrentNotice => notice.Alive() ? notice : null;

    /// <summary>The line the notice shows now, or null.</summary>
    public static string? NoticeMessage => CurrentNotice?.Transform.Find("Card/Message")?.GetComponent<Text>()?.Value;

    /// <summary>
    /// A card across the top of <paramref name="canvas"/> for a level file that changed on disk and
    /// is broken: what is wrong, while the level beneath keeps playing (it takes no touch).
    /// </summary>
    public static void ShowNotice(Canvas? canvas, string message)
    {
        HideNotice();
        if (canvas is null) return;
        var root = Rect(NoticeName, (RectTransform)canvas.Transform, Vector2.Zero, Vector2.Zero);
        var rect = (RectTransform)root.Transform;
        rect.AnchorMin = new Vector2(0f, 1f);
        rect.AnchorMax = new Vector2(1f, 1f);
        rect.Pivot = new Vector2(0.5f, 1f);
        // below the progress bar and the coin counters
        rect.AnchoredPosition = new Vector2(0f, -190f);
        rect.SizeDelta = new Vector2(0f, 220f);
        rect.SetAsLastSibling();
        var card = Rect("Card", rect, Vector2.Zero, new Vector2(1500f, 220f));
        var bg = Rounded(card, CardColor);
        bg.RaycastTarget = false;
        var title = Rect("Title", (RectTransform)card.Transform, new Vector2(0f, 60f), new Vector2(1400f, 70f));
        Label(title, NoticeTitle, 40f);
        var text = Rect("Message", (RectTransform)card.Transform, new Vector2(0f, -35f), new Vector2(1400f, 110f));
        var t = Label(text, message, 32f);
        t.BestFit = true;
        t.MinFontSize = 16f;
        t.MaxFontSize = 32f;
        t.Color = new Color(0.75f, 0.16f, 0.2f);
        notice = root;
    }

    public static void HideNotice()
    {
        if (notice.Alive()) GameObject.Destroy(notice);
        notice = null;
    }

    public static void Hide()
    {
        if (shown.Alive()) GameObject.Destroy(shown);
        shown = null;
    }

    /// <summary>The button with <paramref name="caption"/> on the panel now shown, or null.</summary>
    public static Button? FindButton(string caption) => FindButtonIn(Current, caption);

    /// <summary>The button with <paramref name="caption"/> under <paramref name="panel"/>, or null (also for no panel).</summary>
    internal static Button? FindButtonIn(GameObject? panel, string caption)
    {
        if (panel is null) return null;
        foreach (var b in panel.GetComponentsInChildren<Button>())
            if (b.Transform.Find("Caption")?.GetComponent<Text>()?.Value == caption) return b;
        return null;
    }

    internal static void AddButton(RectTransform parent, string name, string caption, Vector2 at, Color color, Action onClick, Vector2? size = null)
    {
        var extent = size ?? new Vector2(400f, 120f);
        var go = Rect(name, parent, at, extent);
        var bg = Rounded(go, color);
        var button = go.AddComponent<Button>();
        button.TargetGraphic = bg;
        button.OnClick.AddListener(() => onClick());
        var label = Rect("Caption", (RectTransform)go.Transform, Vector2.Zero, extent);
        var text = Label(label, caption, 48f);
        text.Color = Color.White;
    }

    internal static GameObject Rect(string name, RectTransform parent, Vector2 at, Vector2 size)
    {
        var go = GameObject.WithTransform<RectTransform>(name);
        var rect = (RectTransform)go.Transform;
        rect.SetParent(parent, false);
        rect.AnchoredPosition = at;
        rect.SizeDelta = size;
        return go;
    }

    internal static Image Rounded(GameObject go, Color color)
    {
        var image = go.AddComponent<Image>();
        image.Sprite = UiArt.Get(UiArt.Rounded);
        image.Border = new Vector4(34f);
        image.Type = ImageType.Sliced;
        image.Color = color;
        return image;
    }

    internal static Text Label(GameObject go, string value, float size)
    {
        var text = go.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Color = Ink;
        text.RaycastTarget = false;
        text.Wrap = true;
        return text;
    }
}
