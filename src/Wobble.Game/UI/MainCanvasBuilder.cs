/*
 * Creates the main canvas in code and returns the references the game drives it with. Build makes
 * screens and overlays one after another under one root; later siblings draw over earlier ones, so
 * the order of those calls is the stacking order. BuildLevelBar, BuildRoadMap and their like each
 * make one block, add its component and fill in its references, using the small builders at the
 * end to create and place rectangles, images, labels and buttons. The UIController wakes only once
 * its fields are set. Nothing is kept between calls, so a second Build makes a second, separate
 * canvas.
 */
using System.Globalization;
using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Storage;
using Wobble.Engine.UI;
using Wobble.Game.Progression;

namespace Wobble.Game.UI;

/// <summary>
/// Builds the main canvas: the main and game screens, the joystick, the road map, the focus
/// circle, the fade, the debug window and the desktop overlays, wired to their components.
/// The layout is authored for a 1080×1920 reference area that the scaler keeps fully visible
/// (expand), so it holds from 16:9 landscape to 9:16 portrait: corners hold the buttons, the
/// top centre the bar and the road map, the middle stays clear for the game.
/// </summary>
public static class MainCanvasBuilder
{
    /// <summary>
    /// Sizes and offsets in this class are in units of this area, so changing it rescales the whole
    /// interface, not one screen.
    /// </summary>
    public static readonly Vector2 ReferenceResolution = new(1080f, 1920f);

    // a bright, friendly palette
    private static readonly Color Ink = Color.FromBytes(58, 46, 110);
    private static readonly Color Sky = Color.FromBytes(74, 158, 255);
    private static readonly Color Sun = Color.FromBytes(255, 184, 28);
    private static readonly Color Tangerine = Color.FromBytes(255, 122, 69);
    private static readonly Color Mint = Color.FromBytes(88, 214, 141);
    private static readonly Color Berry = Color.FromBytes(255, 71, 108);
    private static readonly Color Cream = Color.FromBytes(255, 250, 240);
    private static readonly Color ShadowTint = new(0.12f, 0.08f, 0.25f, 0.35f);
    private static readonly Color Night = new(0.07f, 0.05f, 0.16f, 0.88f);

    /// <summary>What <see cref="Build"/> made, for the game controller's references and for tests.</summary>
    public sealed class Parts
    {
        /// <summary>
        /// The members are required, so a Parts without one of them does not compile; a new member
        /// must also be set at the end of Build.
        /// </summary>
        public required GameObject Root { get; init; }
        public required Canvas Canvas { get; init; }
        public required UIController UI { get; init; }
        public required EventSystem EventSystem { get; init; }
        public required ProgressBarUI ProgressBar { get; init; }
        public required CoinUI Coins { get; init; }
        public required ProgressionUI RoadMap { get; init; }
        public required DebugMode Debug { get; init; }
        public required GameObject RestartButton { get; init; }
    }

    /// <summary>Builds the canvas under <paramref name="parent"/> (or at the root of the active scene).</summary>
    public static Parts Build(Transform? parent = null)
    {
        var root = GameObject.WithTransform<RectTransform>("MainCanvas");
        if (parent is not null) root.Transform.SetParent(parent, false);
        var canvas = root.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpaceOverlay;
        var scaler = root.AddComponent<CanvasScaler>();
        // The scale is the smaller of width/1080 and height/1920. A 1920×1080 window gives
        // min(1.78, 0.5625) = 0.5625, so the canvas is about 3413×1920 units: never less than the
        // reference area, but often wider. That is why the blocks are anchored to corners and
        // edges instead of being placed from the centre.
        scaler.UiScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = ReferenceResolution;
        scaler.ScreenMatchMode = ScreenMatchMode.Expand;
        var rootRect = (RectTransform)root.Transform;

        // ---- main screen ----
        var mainScreen = Stretch("MainScreen", rootRect);
        // The start zone must be the first child of the main screen. It covers the full area, so
        // the Vibro and Skins buttons get their touches only because they are added after it and
        // lie on top.
        var startZone = Stretch("StartZone", mainScreen);
        // Hit_Zone draws nothing but is found by hit tests, which gives the EventTrigger a surface
        // to receive touches on. Without it only drawn graphics could be hit, and the hint label
        // below has its raycast off.
        startZone.GameObject.AddComponent<Hit_Zone>();
        startZone.GameObject.AddComponent<EventTrigger>();
        var hint = Label("Hint", startZone, "Hold and drag to play", 64f, Cream);
        Place(hint.RectTransform, new Vector2(0.5f, 0f), new Vector2(0f, 230f), new Vector2(900f, 110f));
        hint.OutlineWidth = 5f;
        hint.OutlineColor = Ink;
        // The zone starts inactive, which hides the hint as well since that is its child.
        // UIController gets the object as gameStartZone, so it has to be activated before a touch
        // can start anything.
        startZone.GameObject.SetActive(false);

        var (btnVibro, vibroBg) = RoundButton("Vibro", mainScreen, new Vector2(0f, 1f), new Vector2(120f, -120f), 170f, Cream);
        var imgVibro = Icon("Icon", vibroBg, UiArt.VibroOn, Sky, 110f);

        var btnSkins = Rect("Skins", mainScreen);
        Place(btnSkins, new Vector2(1f, 1f), new Vector2(-120f, -120f), new Vector2(170f, 170f));
        var skinsButton = btnSkins.GameObject.AddComponent<Button>();
        // The art hangs under Slide and not directly under the button, so moving this one
        // rectangle carries shadow, face, icon and badge together while the button's own rectangle
        // stays put.
        var slide = Rect("Slide", btnSkins);
        Place(slide, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(170f, 170f));
        Picture("Shadow", slide, UiArt.Shadow, ShadowTint, new Vector2(0f, -12f), new Vector2(230f, 230f), hit: false);
        var glow = Picture("Glow", slide, UiArt.Circle, Sun.WithAlpha(0.55f), Vector2.Zero, new Vector2(250f, 250f), hit: false);
        glow.Enabled = false;
        var skinsBg = Panel("Bg", slide, Tangerine, Vector2.Zero, new Vector2(170f, 170f));
        skinsButton.TargetGraphic = skinsBg;
        Icon("Icon", skinsBg.RectTransform, UiArt.Hanger, Cream, 120f);
        var badge = Picture("Badge", slide, UiArt.Circle, Berry, new Vector2(64f, 64f), new Vector2(64f, 64f), hit: false);
        var bang = Label("Mark", badge.RectTransform, "!", 48f, Color.White);
        Place(bang.RectTransform, new Vector2(0.5f, 0.5f), new Vector2(0f, 2f), new Vector2(64f, 64f));
        // Inactive until there is something to announce; the UIController holds this object as
        // notifyObj. The mark is a child, so it appears and disappears with the badge.
        badge.GameObject.SetActive(false);

        // ---- game screen ----
        var gameScreen = Stretch("GameScreen", rootRect);
        // Replay has the same corner, offset and size as Vibro on the main screen, and the game
        // screen draws above it. It therefore starts inactive; shown together, Replay would cover
        // Vibro.
        var (btnReplay, replayBg) = RoundButton("Replay", gameScreen, new Vector2(0f, 1f), new Vector2(120f, -120f), 170f, Cream);
        Icon("Icon", replayBg, UiArt.Restart, Sky, 110f);
        btnReplay.GameObject.SetActive(false);

        var score = Label("LocalScore", gameScreen, "0", 96f, Color.White);
        Place(score.RectTransform, new Vector2(1f, 1f), new Vector2(-150f, -120f), new Vector2(220f, 130f));
        // Left alignment keeps the first digit beside the coin as the number grows. The label is
        // 220 wide, so its left edge is 110 from its centre; the coin, 100 wide and centred at
        // −170, ends at −120, which leaves a gap of 10.
        score.Alignment = TextAnchor.MiddleLeft;
        score.OutlineWidth = 7f;
        score.OutlineColor = Ink;
        score.ShadowOffset = new Vector2(0f, -6f);
        score.ShadowColor = ShadowTint;
        Picture("Coin", score.RectTransform, UiArt.Coin, Color.White, new Vector2(-170f, 0f), new Vector2(100f, 100f), hit: false);
        score.GameObject.SetActive(false);

        var bar = BuildLevelBar(gameScreen);
        // The counter is a child of the root, not of the game screen, so switching that screen off
        // would leave it showing.
        var coins = BuildCoinCounter(rootRect);

        // ---- road map ----
        var roadMap = BuildRoadMap(rootRect);

        // ---- joystick ----
        var circle = Picture("JoystickCircle", rootRect, UiArt.Ring, Color.White.WithAlpha(0.1f), Vector2.Zero, new Vector2(300f, 300f), hit: false);
        // The knob comes after the circle so that it draws on top of it. Both are built with hits
        // off, otherwise they would catch the very drag they display, and both stay disabled until
        // a reference holder enables them.
        var knob = Picture("JoystickKnob", rootRect, UiArt.Circle, Color.White, Vector2.Zero, new Vector2(130f, 130f), hit: false);
        circle.Enabled = false;
        knob.Enabled = false;

        // ---- focus circle ----
        var focus = Stretch("Focus", rootRect);
        var cgFocus = focus.GameObject.AddComponent<CanvasGroup>();
        // Alpha 0 hides the cover, which is itself opaque, without disabling it. BlocksRaycasts is
        // off as well, because a fully transparent group could still take touches meant for the
        // screens beneath.
        cgFocus.Alpha = 0f;
        cgFocus.BlocksRaycasts = false;
        var cover = focus.GameObject.AddComponent<CircleHoleOverlay>();
        cover.Color = new Color(0.1f, 0.06f, 0.2f, 1f);
        cover.RaycastTarget = false;
        cover.Feather = 6f;
        var mask = Rect("Mask", focus);
        Place(mask, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(700f, 700f));
        // The mask has no graphic; it only gives the hole its place and its 700-unit size. The
        // UIController receives this same rectangle as rectMask, so both work on one object and it
        // must not be replaced on one side only.
        cover.Hole = mask;

        // ---- fade ----
        // the game opens on the fade, so the first level comes out of it rather than popping in
        var fade = Panel("Fade", rootRect, new Color(0.1f, 0.06f, 0.2f, 1f), Vector2.Zero, Vector2.Zero, sprite: null);
        // Panel always places its image at the centre with a fixed size, here zero; stretching
        // afterwards overwrites those anchors. Without this call the fade would cover nothing.
        StretchRect(fade.RectTransform);
        // The fade starts opaque and lies over every screen, so it must let touches through or the
        // interface beneath would be dead while it shows.
        fade.RaycastTarget = false;

        // ---- overlays, topmost last ----
        BuildToast(rootRect);
        // Debug window, ad test and video come in this order so that the ad test panel, which
        // DebugMode opens together with its window, draws above the window's dim, and the video
        // covers both.
        var debug = BuildDebugWindow(rootRect);
        BuildMediationTest(rootRect);
        BuildAdVideo(rootRect);

        var eventSystemObject = GameObject.WithTransform<RectTransform>("EventSystem");
        eventSystemObject.Transform.SetParent(rootRect, false);
        var eventSystem = eventSystemObject.AddComponent<EventSystem>();

        // the controller wakes last, when every reference it reads is in place
        var uiObject = GameObject.WithTransform<RectTransform>("UIController");
        // Adding a component to an active object wakes it at once, with its fields still null. The
        // object is switched off before AddComponent and on again after the last assignment, so a
        // new reference must be set between these two points.
        uiObject.SetActive(false);
        uiObject.Transform.SetParent(rootRect, false);
        var ui = uiObject.AddComponent<UIController>();
        ui.canvas = canvas;
        ui.btnReplay = btnReplay;
        ui.gameStartZone = startZone.GameObject;
        ui.imgFade = fade;
        ui.rectCanvasInput = rootRect;
        ui.rectInputCircle = circle.RectTransform;
        ui.rectInputPointer = knob.RectTransform;
        ui.cgFocus = cgFocus;
        ui.rectMask = mask;
        ui.btnVibro = btnVibro;
        ui.imgVibro = imgVibro;
        ui.spVibroOn = UiArt.Get(UiArt.VibroOn);
        ui.spVibroOff = UiArt.Get(UiArt.VibroOff);
        ui.txtLocalScore = score;
        ui.btnSkins = skinsButton;
        ui.notifyObj = badge.GameObject;
        uiObject.SetActive(true);

        return new Parts
        {
            Root = root,
            Canvas = canvas,
            UI = ui,
            EventSystem = eventSystem,
            ProgressBar = bar,
            Coins = coins,
            RoadMap = roadMap,
            Debug = debug,
            RestartButton = btnReplay.GameObject,
        };
    }

    private static ProgressBarUI BuildLevelBar(RectTransform parent)
    {
        var barRoot = Rect("LevelBar", parent);
        Place(barRoot, new Vector2(0.5f, 1f), new Vector2(0f, -120f), new Vector2(440f, 56f));
        var cg = barRoot.GameObject.AddComponent<CanvasGroup>();
        Picture("Shadow", barRoot, UiArt.Shadow, ShadowTint, new Vector2(0f, -8f), new Vector2(510f, 110f), hit: false);
        var back = Panel("Back", barRoot, Ink.WithAlpha(0.75f), Vector2.Zero, new Vector2(440f, 56f));
        back.RaycastTarget = false;
        // The fill is 404×28 inside a 440×56 back, which leaves a rim of 18 at the sides and 14
        // above and below. Its name matters: Panel gives no rounded art to "Fill".
        var fill = Panel("Fill", barRoot, Mint, Vector2.Zero, new Vector2(404f, 28f), sprite: null);
        // A filled image shows the part of itself given by FillAmount, so progress changes that
        // value and not the width. It begins at 0, an empty bar.
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        fill.RaycastTarget = false;
        Picture("Start", barRoot, UiArt.Circle, Cream, new Vector2(-240f, 0f), new Vector2(76f, 76f), hit: false);
        Icon("Flag", Picture("End", barRoot, UiArt.Circle, Sun, new Vector2(240f, 0f), new Vector2(88f, 88f), hit: false).RectTransform, UiArt.Flag, Ink, 58f);
        var bar = barRoot.GameObject.AddComponent<ProgressBarUI>();
        bar.cgFill = cg;
        bar.imgFillMask = fill;
        return bar;
    }

    private static CoinUI BuildCoinCounter(RectTransform parent)
    {
        var frame = Rect("Coins", parent);
        Place(frame, new Vector2(1f, 1f), new Vector2(-200f, -290f), new Vector2(300f, 96f));
        var cg = frame.GameObject.AddComponent<CanvasGroup>();
        var back = Panel("Back", frame, Ink.WithAlpha(0.7f), Vector2.Zero, Vector2.Zero);
        StretchRect(back.RectTransform);
        back.RaycastTarget = false;
        Picture("Coin", frame, UiArt.Coin, Color.White, new Vector2(-110f, 0f), new Vector2(86f, 86f), hit: false);
        // The label starts from the stored count, 0 when nothing is stored, so the right number is
        // there before CoinUI first changes it. The invariant culture keeps the digits the same on
        // every system.
        var text = Label("Value", frame, Prefs.GetInt("Coins", 0).ToString(CultureInfo.InvariantCulture), 64f, Color.White);
        Place(text.RectTransform, new Vector2(0.5f, 0.5f), new Vector2(40f, 2f), new Vector2(200f, 90f));
        var coins = frame.GameObject.AddComponent<CoinUI>();
        coins.cgCoins = cg;
        coins.rectCoins = frame;
        coins.txtCoins = text;
        // Copied from the frame after Place has set it to 300×96. Change the size in Place and
        // this follows; take the copy before Place and it would hold the wrong size.
        coins.sizeDelta = frame.SizeDelta;
        return coins;
    }

    private static ProgressionUI BuildRoadMap(RectTransform parent)
    {
        var panel = Rect("Progression", parent);
        Place(panel, new Vector2(0.5f, 1f), new Vector2(0f, -450f), new Vector2(1000f, 180f));
        var cg = panel.GameObject.AddComponent<CanvasGroup>();
        // The road map is built invisible and lets touches through. It stays active, so its
        // component can run and fade it in through the same group.
        cg.Alpha = 0f;
        cg.BlocksRaycasts = false;
        var road = Rect("Road", panel);
        Place(road, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1000f, 180f));

        var start = Picture("Start", road, UiArt.Circle, Sky, Vector2.Zero, new Vector2(130f, 130f), hit: false);
        Icon("Icon", start.RectTransform, UiArt.Star, Cream, 84f);
        var end = Picture("End", road, UiArt.Circle, Sun, Vector2.Zero, new Vector2(130f, 130f), hit: false);
        Icon("Icon", end.RectTransform, UiArt.Gift, Cream, 84f);

        // An inactive sample entry with a tick and an icon. It is not passed on as a field, so it
        // can be reached only through the road given to ProgressionUI as content; be careful when
        // renaming or moving it or its children.
        var item = Panel("item", road, Color.White, Vector2.Zero, new Vector2(86f, 70f));
        item.RaycastTarget = false;
        Icon("Tick", item.RectTransform, UiArt.Tick, Color.White, 56f);
        // No art is given, so Icon leaves this image disabled; whoever sets a sprite must also
        // enable it.
        Icon("Icon", item.RectTransform, null, Ink, 64f);
        item.GameObject.SetActive(false);

        var ui = panel.GameObject.AddComponent<ProgressionUI>();
        ui.cg = cg;
        ui.content = road;
        ui.spComplete = UiArt.Get(UiArt.Tick);
        ui.colorDefault = Cream.WithAlpha(0.92f);
        ui.colorComplete = Mint;
        ui.colorCurrent = Sun;
        // Equal to the sample entry's height of 70, so keep the two in step.
        ui.heightDefault = 70f;
        ui.heightUnlock = 110f;
        return ui;
    }

    private static void BuildToast(RectTransform parent)
    {
        var toast = Rect("Toast", parent);
        Place(toast, new Vector2(0.5f, 0f), new Vector2(0f, 420f), new Vector2(820f, 130f));
        var cg = toast.GameObject.AddComponent<CanvasGroup>();
        cg.Alpha = 0f;
        cg.BlocksRaycasts = false;
        Picture("Shadow", toast, UiArt.Shadow, ShadowTint, new Vector2(0f, -10f), new Vector2(900f, 200f), hit: false);
        var back = Panel("Back", toast, Ink.WithAlpha(0.92f), Vector2.Zero, Vector2.Zero);
        StretchRect(back.RectTransform);
        back.RaycastTarget = false;
        // Icon centres what it makes, so the position is set afterwards. The icon, 70 wide at
        // −340, ends at −305, and the text, 680 wide and centred at 40, begins at −300.
        Icon("Heart", back.RectTransform, UiArt.Star, Sun, 70f).RectTransform.AnchoredPosition = new Vector2(-340f, 0f);
        var text = Label("Text", toast, "", 50f, Color.White);
        Place(text.RectTransform, new Vector2(0.5f, 0.5f), new Vector2(40f, 0f), new Vector2(680f, 120f));
        var overlay = toast.GameObject.AddComponent<ReviewToastOverlay>();
        overlay.cgToast = cg;
        overlay.txtToast = text;
    }

    private static DebugMode BuildDebugWindow(RectTransform parent)
    {
        var window = Stretch("DebugWindow", parent);
        // The group must exist before DebugMode is added: its Awake looks the group up once and
        // hides the window through it. Added later, the group would never be found and the window
        // would stay visible.
        window.GameObject.AddComponent<CanvasGroup>();
        // The dim keeps its raycast setting, unlike the fade, so an open window shields the
        // screens beneath. When the window is closed, DebugMode turns off BlocksRaycasts on the
        // group and touches pass again.
        var dim = Panel("Dim", window, Night.WithAlpha(0.6f), Vector2.Zero, Vector2.Zero, sprite: null);
        StretchRect(dim.RectTransform);
        var card = Panel("Card", window, Cream, new Vector2(-140f, 0f), new Vector2(640f, 1080f));
        var c = card.RectTransform;
        Title(c, "Debug", new Vector2(0f, 450f));

        // DebugMode wakes here with its button fields empty, so its Awake binds no clicks; the
        // listeners are added by hand below. Binding a key in both places would make one click act
        // twice, for example typing a digit two times.
        var debug = window.GameObject.AddComponent<DebugMode>();
        Label("LevelLabel", c, "Level", 44f, Ink).RectTransform.AnchoredPosition = new Vector2(-170f, 340f);
        var field = Panel("LevelField", c, Color.White, new Vector2(110f, 340f), new Vector2(300f, 100f));
        field.Color = Sky.WithAlpha(0.18f);
        var levelText = Label("Digits", field.RectTransform, "_", 64f, Ink);
        Place(levelText.RectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(280f, 100f));
        debug.txtLevel = levelText;

        // a keypad, so the field can only ever hold digits
        for (int k = 0; k < 12; k++)
        {
            // Twelve keys in three columns and four rows. For k = 4, col is 1 and row is 1, so the
            // key sits at (0, 80) and reads "5"; k = 10 is the middle of the last row, at (0,
            // −160), and reads "0".
            int col = k % 3, row = k / 3;
            var pos = new Vector2(-150f + col * 150f, 200f - row * 120f);
            string caption = k switch { 9 => "<", 10 => "0", 11 => "C", _ => (k + 1).ToString(CultureInfo.InvariantCulture) };
            var (key, _) = TextButton("Key " + caption, c, pos, new Vector2(130f, 100f), caption, k >= 9 && k != 10 ? Tangerine : Sky);
            // Declared inside the loop, so each key's listener captures its own value. The 10 and
            // 12 that come out for k = 9 and k = 11 are never typed, since those keys erase one
            // digit and clear the field.
            int digit = k == 10 ? 0 : k + 1;
            if (k == 9) key.OnClick.AddListener(debug.Backspace);
            else if (k == 11) key.OnClick.AddListener(() => debug.OnInputFieldValueChanged(""));
            else key.OnClick.AddListener(() => debug.TypeDigit(digit));
        }

        Label("SkinLabel", c, "Skin", 44f, Ink).RectTransform.AnchoredPosition = new Vector2(-200f, -300f);
        var (prev, _) = TextButton("PrevSkin", c, new Vector2(-40f, -300f), new Vector2(100f, 90f), "<", Sky);
        var skinText = Label("SkinIndex", c, "0", 56f, Ink);
        Place(skinText.RectTransform, new Vector2(0.5f, 0.5f), new Vector2(80f, -300f), new Vector2(120f, 90f));
        var (next, _) = TextButton("NextSkin", c, new Vector2(200f, -300f), new Vector2(100f, 90f), ">", Sky);
        // PrevSkin stops at 0, because DebugMode raises a negative index to 0, so the shown index
        // cannot fall below the "0" it starts with.
        prev.OnClick.AddListener(debug.PrevSkin);
        next.OnClick.AddListener(debug.NextSkin);
        debug.txtSkin = skinText;

        var (review, _) = TextButton("Review", c, new Vector2(-150f, -440f), new Vector2(260f, 100f), "Review", Sun);
        review.OnClick.AddListener(debug.ReviewDialogue);
        var (close, _) = TextButton("Close", c, new Vector2(150f, -440f), new Vector2(260f, 100f), "Play", Mint);
        // The key says "Play", but HideDebugWindow does nothing while the level is −1, which is
        // the state after "C" empties the field. Before anything has been typed the level is 0,
        // and the click stores the skin and closes without starting a level.
        close.OnClick.AddListener(debug.HideDebugWindow);
        return debug;
    }

    private static void BuildMediationTest(RectTransform parent)
    {
        var root = Stretch("MediationTest", parent);
        // The component sits on the root, which stays active, and only the panel is switched off.
        // On the panel itself it would be asleep along with it. The root has no graphic, so it
        // takes no touches while the panel is hidden.
        var overlay = root.GameObject.AddComponent<MediationTestOverlay>();
        var panel = Rect("Panel", root);
        Place(panel, new Vector2(1f, 0.5f), new Vector2(-250f, 0f), new Vector2(440f, 1080f));
        var card = Panel("Card", panel, Ink.WithAlpha(0.95f), Vector2.Zero, Vector2.Zero);
        StretchRect(card.RectTransform);
        Title(panel, "Ad test", new Vector2(0f, 450f), Cream);
        var list = Label("Settings", panel, "", 34f, Cream);
        Place(list.RectTransform, new Vector2(0.5f, 0.5f), new Vector2(0f, 20f), new Vector2(390f, 760f));
        list.Alignment = TextAnchor.UpperLeft;
        var (close, _) = TextButton("Close", panel, new Vector2(0f, -450f), new Vector2(300f, 100f), "Close", Berry);
        overlay.panel = panel.GameObject;
        overlay.txtSettings = list;
        overlay.btnClose = close;
        panel.GameObject.SetActive(false);
    }

    private static void BuildAdVideo(RectTransform parent)
    {
        var root = Stretch("AdVideo", parent);
        var overlay = root.GameObject.AddComponent<AdVideoOverlay>();
        var panel = Stretch("Panel", root);
        var dark = Panel("Dark", panel, Night, Vector2.Zero, Vector2.Zero, sprite: null);
        StretchRect(dark.RectTransform);
        var screen = Panel("Video", panel, Sky, new Vector2(0f, 60f), new Vector2(960f, 760f));
        var stripes = Panel("Stripes", screen.RectTransform, Color.White, Vector2.Zero, Vector2.Zero, sprite: UiArt.Get(UiArt.Stripes));
        StretchRect(stripes.RectTransform);
        // A panel given its own sprite skips the rounded, sliced setup; the type is set here so
        // the stripes are drawn as one plain picture over the whole video area.
        stripes.Type = ImageType.Simple;
        stripes.RaycastTarget = false;
        var stars = new List<RectTransform>();
        // The stars are all made at the centre, in alternating colours (0, 2 and 4 Sun, 1 and 3
        // Cream); the overlay gets them as an array and has to spread them out itself.
        for (int i = 0; i < 5; i++)
            stars.Add(Picture("Star " + i, screen.RectTransform, UiArt.Star, i % 2 == 0 ? Sun : Cream, Vector2.Zero, new Vector2(70f, 70f), hit: false).RectTransform);
        var hero = Picture("Hero", screen.RectTransform, UiArt.Coin, Color.White, new Vector2(0f, 40f), new Vector2(260f, 260f), hit: false);
        var caption = Label("Caption", screen.RectTransform, "Your video plays here", 50f, Cream);
        Place(caption.RectTransform, new Vector2(0.5f, 0f), new Vector2(0f, 90f), new Vector2(900f, 90f));
        caption.OutlineWidth = 4f;
        caption.OutlineColor = Ink;
        var track = Panel("Track", screen.RectTransform, Ink.WithAlpha(0.5f), new Vector2(0f, -340f), new Vector2(860f, 26f), sprite: null);
        track.RaycastTarget = false;
        var progress = Panel("Progress", track.RectTransform, Sun, Vector2.Zero, new Vector2(860f, 26f), sprite: null);
        progress.Type = ImageType.Filled;
        progress.FillMethod = FillMethod.Horizontal;
        progress.RaycastTarget = false;

        var countdownBack = Picture("Countdown", panel, UiArt.Circle, Sun, new Vector2(-380f, 500f), new Vector2(150f, 150f), hit: false);
        var countdown = Label("Seconds", countdownBack.RectTransform, "5", 72f, Ink);
        // The text area is 420 wide on a circle of 150, so a caption longer than one number can
        // run past the circle instead of being squeezed into it.
        Place(countdown.RectTransform, new Vector2(0.5f, 0.5f), new Vector2(0f, 2f), new Vector2(420f, 140f));
        var (close, closeBg) = RoundButton("Close", panel, new Vector2(0.5f, 0.5f), new Vector2(400f, 500f), 130f, Cream);
        Icon("Icon", closeBg, UiArt.Close, Ink, 70f);

        overlay.panel = panel.GameObject;
        overlay.txtCountdown = countdown;
        overlay.btnClose = close;
        overlay.imgProgress = progress;
        overlay.rectHero = hero.RectTransform;
        overlay.rectStars = stars.ToArray();
        panel.GameObject.SetActive(false);
    }

    // ---- small builders ----

    private static RectTransform Rect(string name, Transform parent)
    {
        var go = GameObject.WithTransform<RectTransform>(name);
        // False keeps the local values as they are instead of preserving the world position, so
        // the new rectangle takes on the canvas scale. The object becomes its parent's last child,
        // which is why call order decides what draws on top.
        go.Transform.SetParent(parent, false);
        return (RectTransform)go.Transform;
    }

    private static RectTransform Stretch(string name, Transform parent)
    {
        var r = Rect(name, parent);
        StretchRect(r);
        return r;
    }

    private static void StretchRect(RectTransform r)
    {
        r.AnchorMin = Vector2.Zero;
        r.AnchorMax = Vector2.One;
        // With the anchors on opposite corners, SizeDelta is added to the parent's size, so zero
        // means exactly as large as the parent, also after a resize.
        r.SizeDelta = Vector2.Zero;
        r.AnchoredPosition = Vector2.Zero;
    }

    private static void Place(RectTransform r, Vector2 anchor, Vector2 position, Vector2 size)
    {
        // Both anchors share one point, so SizeDelta is the real size and the position counts from
        // that point. With anchor (1, 1), an offset of (−120, −120) lies 120 in from the right
        // edge and 120 down from the top. The pivot is left as it is.
        r.AnchorMin = anchor;
        r.AnchorMax = anchor;
        r.AnchoredPosition = position;
        r.SizeDelta = size;
    }

    private static Image Picture(string name, Transform parent, string? art, Color color, Vector2 position, Vector2 size, bool hit = true)
    {
        var r = Rect(name, parent);
        Place(r, new Vector2(0.5f, 0.5f), position, size);
        var img = r.GameObject.AddComponent<Image>();
        img.Sprite = art is null ? null : UiArt.Get(art);
        img.Color = color;
        img.RaycastTarget = hit;
        img.PreserveAspect = true;
        return img;
    }

    private static Image Icon(string name, RectTransform parent, string? art, Color color, float size)
    {
        var img = Picture(name, parent, art, color, Vector2.Zero, new Vector2(size, size), hit: false);
        // An image without a sprite would draw as a plain coloured square, so it is switched off
        // until it has art.
        if (art is null) img.Enabled = false;
        return img;
    }

    /// <summary>A rounded, nine-sliced panel.</summary>
    private static Image Panel(string name, Transform parent, Color color, Vector2 position, Vector2 size, Wobble.Engine.Rendering.Texture? sprite = null, bool rounded = true)
    {
        var r = Rect(name, parent);
        Place(r, new Vector2(0.5f, 0.5f), position, size);
        var img = r.GameObject.AddComponent<Image>();
        img.Color = color;
        // Passing null for the sprite does not make a panel plain, since null is also the default:
        // the name decides. The listed names stay flat rectangles; any other name gets the rounded
        // art, so renaming a panel can change its look. Raycast is left at the image's default,
        // and callers that must let touches through clear it themselves.
        if (sprite is not null) img.Sprite = sprite;
        else if (rounded && name is not ("Fill" or "Fade" or "Dim" or "Dark" or "Track" or "Progress"))
        {
            img.Sprite = UiArt.Get(UiArt.Rounded);
            img.Type = ImageType.Sliced;
            img.Border = new Vector4(34f);
            img.BorderScale = 1f;
        }
        return img;
    }

    /// <summary>A round-cornered button with a soft shadow; returns the button and its face.</summary>
    private static (Button Button, RectTransform Face) RoundButton(string name, Transform parent, Vector2 anchor, Vector2 position, float size, Color face)
    {
        var r = Rect(name, parent);
        Place(r, anchor, position, new Vector2(size, size));
        var button = r.GameObject.AddComponent<Button>();
        // The shadow is added before the face so that it lies beneath it, 12 lower and 1.35 times
        // as large: 229.5 for a button of 170.
        Picture("Shadow", r, UiArt.Shadow, ShadowTint, new Vector2(0f, -12f), new Vector2(size * 1.35f, size * 1.35f), hit: false);
        var bg = Panel("Bg", r, face, Vector2.Zero, new Vector2(size, size));
        button.TargetGraphic = bg;
        return (button, bg.RectTransform);
    }

    private static (Button Button, Text Caption) TextButton(string name, Transform parent, Vector2 position, Vector2 size, string caption, Color face)
    {
        var r = Rect(name, parent);
        Place(r, new Vector2(0.5f, 0.5f), position, size);
        var button = r.GameObject.AddComponent<Button>();
        var bg = Panel("Bg", r, face, Vector2.Zero, size);
        button.TargetGraphic = bg;
        // The caption is half the button's height, at most 52: a height of 100 gives 50, and 90
        // gives 45.
        var text = Label("Caption", r, caption, Math.Min(52f, size.Y * 0.5f), Color.White);
        Place(text.RectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        text.RaycastTarget = false;
        return (button, text);
    }

    private static Text Label(string name, Transform parent, string value, float size, Color color)
    {
        var r = Rect(name, parent);
        // A default box at the parent's centre, 400 wide and 1.6 times the font size high, so size
        // 64 gives 102.4. Callers with longer text or another position call Place again, which
        // overwrites all of it.
        Place(r, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400f, size * 1.6f));
        var text = r.GameObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Color = color;
        text.RaycastTarget = false;
        return text;
    }

    private static void Title(RectTransform parent, string value, Vector2 position, Color? color = null)
    {
        // Ink is the default for light cards; the ad test card is itself dark ink, so it passes
        // Cream to stay readable.
        var t = Label("Title", parent, value, 64f, color ?? Ink);
        Place(t.RectTransform, new Vector2(0.5f, 0.5f), position, new Vector2(560f, 100f));
    }
}
