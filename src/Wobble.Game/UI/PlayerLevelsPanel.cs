using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.UI;
using Wobble.Game.Progression;

namespace Wobble.Game.UI;

/// <summary>
/// "My levels": a button on the main screen (with the vibration and settings buttons, so it goes
/// when play begins) that opens a list of the player's own levels. A playable one is a button
/// that plays it; a broken one is shown with its <c>file:line</c> and cannot be picked. Built in
/// code, like the error panel, so content cannot break it.
/// </summary>
public static class PlayerLevelsPanel
{
    public const string ButtonName = "MyLevels";
    public const string PanelName = "MyLevelsPanel";
    public const string Caption = "My levels";
    public const string CloseCaption = "Close";
    private const string MainScreen = "MainScreen";
    /// <summary>Rows the card has room for; more are summed up in one line.</summary>
    private const int MaxRows = 8;
    private static readonly Color BrokenInk = new(0.75f, 0.16f, 0.2f);

    [ThreadStatic] private static GameObject? shown;

    /// <summary>The list now on screen, or null.</summary>
    public static GameObject? Current => shown.Alive() ? shown : null;

    /// <summary>Puts the "My levels" button on the main screen of <paramref name="canvas"/>; false without one.</summary>
    public static bool AddButton(Canvas? canvas, PlayerLevels levels, Action<LevelData> play)
    {
        if (canvas?.Transform.Find(MainScreen) is not RectTransform screen) return false;
        if (screen.Find(ButtonName) is { } old) GameObject.Destroy(old.GameObject);
        var go = LevelErrorPanel.Rect(ButtonName, screen, new Vector2(195f, -530f), new Vector2(320f, 120f));
        var rect = (RectTransform)go.Transform;
        rect.AnchorMin = rect.AnchorMax = new Vector2(0f, 1f);
        var bg = LevelErrorPanel.Rounded(go, LevelErrorPanel.CardColor);
        var button = go.AddComponent<Button>();
        button.TargetGraphic = bg;
        button.OnClick.AddListener(() => Show(canvas, levels, play));
        var label = LevelErrorPanel.Rect("Caption", rect, Vector2.Zero, new Vector2(300f, 110f));
        var text = LevelErrorPanel.Label(label, Caption, 44f);
        text.Color = new Color(0.61f, 0.48f, 1f);
        if (UIController.instance is { } ui)
        {
            ui.mainScreenExtras.Add(go);
            // it goes with the settings button: hidden already when play has begun
            if (ui.btnSettings is { } settings) go.SetActive(settings.GameObject.ActiveSelf);
        }
        return true;
    }

    /// <summary>The list over everything, taking every touch until it is closed or a level is picked.</summary>
    public static void Show(Canvas canvas, PlayerLevels levels, Action<LevelData> play)
    {
        Hide();
        var root = LevelErrorPanel.Rect(PanelName, (RectTransform)canvas.Transform, Vector2.Zero, Vector2.Zero);
        var rect = (RectTransform)root.Transform;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SetAsLastSibling();
        root.AddComponent<Image>().Color = new Color(0.07f, 0.05f, 0.16f, 0.55f);

        var rows = new List<(string Text, LevelData? Level)>();
        rows.AddRange(levels.Playable.Select(l => (l.Name, (LevelData?)l)));
        rows.AddRange(levels.Broken.Select(b => (b, (LevelData?)null)));
        int extra = Math.Max(0, rows.Count - MaxRows);
        if (extra > 0) rows = rows.Take(MaxRows - 1).ToList();
        if (rows.Count == 0) rows.Add(($"no levels yet: put level files in {levels.Folder}", null));

        const float rowHeight = 105f;
        float height = 330f + rowHeight * (rows.Count + (extra > 0 ? 1 : 0));
        var card = LevelErrorPanel.Rect("Card", rect, Vector2.Zero, new Vector2(1300f, height));
        LevelErrorPanel.Rounded(card, LevelErrorPanel.CardColor);
        var cardRect = (RectTransform)card.Transform;
        float y = height / 2f - 90f;
        LevelErrorPanel.Label(LevelErrorPanel.Rect("Title", cardRect, new Vector2(0f, y), new Vector2(1200f, 90f)), Caption, 56f);
        y -= 120f;
        int i = 0;
        foreach (var (line, level) in rows)
        {
            if (level is { } l)
                LevelErrorPanel.AddButton(cardRect, $"Level {i}", l.Name, new Vector2(0f, y), LevelErrorPanel.NextColor, () =>
                {
                    Hide();
                    play(l);
                }, new Vector2(900f, 90f));
            else
            {
                var t = LevelErrorPanel.Label(LevelErrorPanel.Rect($"Broken {i}", cardRect, new Vector2(0f, y), new Vector2(1200f, 90f)), line, 30f);
                t.BestFit = true;
                t.MinFontSize = 16f;
                t.MaxFontSize = 30f;
                t.Color = BrokenInk;
            }
            y -= rowHeight;
            i++;
        }
        if (extra > 0)
        {
            LevelErrorPanel.Label(LevelErrorPanel.Rect("More", cardRect, new Vector2(0f, y), new Vector2(1200f, 90f)), $"and {extra + 1} more in {levels.Folder}", 30f);
            y -= rowHeight;
        }
        LevelErrorPanel.AddButton(cardRect, "Close", CloseCaption, new Vector2(0f, y - 20f), new Color(0.62f, 0.6f, 0.7f), Hide, new Vector2(400f, 110f));
        shown = root;
    }

    public static void Hide()
    {
        if (shown.Alive()) GameObject.Destroy(shown);
        shown = null;
    }

    /// <summary>The button with <paramref name="caption"/> on the list now shown, or null.</summary>
    public static Button? FindButton(string caption) => LevelErrorPanel.FindButtonIn(Current, caption);
}
