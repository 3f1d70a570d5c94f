using System.Collections;
using System.Globalization;
using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Input;
using Wobble.Engine.Rendering;
using Wobble.Engine.Scheduling;
using Wobble.Engine.Storage;
using Wobble.Engine.Tweens;
using Wobble.Engine.UI;
using Wobble.Game.Flow;
using Wobble.Game.Haptics;

namespace Wobble.Game.UI;

/// <summary>
/// The interface of the main scene: main and game screens, the floating joystick and its
/// demonstration, the focus circle, the full-screen fade and the vibration toggle.
/// <para>
/// Joystick coordinates: the pointer arrives in screen pixels (origin top left, y down, as
/// <c>InputSystem.PointerPosition</c> reports it). The joystick works in the overlay canvas's
/// world space, which is screen pixels with the origin at the lower left and y up, so a pointer
/// p becomes (p.x, screen height − p.y) and <see cref="joystickRadius"/> is in screen pixels.
/// The demonstration places the same images by anchored position (canvas units from the canvas
/// centre), which the canvas maps to the same world space.
/// </para>
/// </summary>
public sealed class UIController : Behaviour
{
    [ThreadStatic] public static UIController? instance;

    public Canvas? canvas;
    public Button? btnReplay;
    public GameObject? gameStartZone;
    public Image? imgFade;
    public RectTransform? rectCanvasInput;
    public RectTransform? rectInputCircle;
    public RectTransform? rectInputPointer;
    public CanvasGroup? cgFocus;
    public RectTransform? rectMask;
    public Button? btnVibro;
    public Image? imgVibro;
    public Texture? spVibroOn;
    public Texture? spVibroOff;
    public Text? txtLocalScore;
    public Button? btnSkins;
    /// <summary>The gear that opens the settings, shown with the main screen.</summary>
    public Button? btnSettings;
    /// <summary>Buttons added by code to the main screen (the player's levels): shown and hidden with the settings button.</summary>
    [NonSerialized] public readonly List<GameObject> mainScreenExtras = new();
    public GameObject? notifyObj;

    /// <summary>Screen pixels of knob travel for a full deflection; set at start.</summary>
    [NonSerialized] public float joystickRadius;

    public const string JoystickTutorRoutine = "IE_JoystickTutor";
    private const string ActivateStartZoneCall = "ActivateStartZone";
    /// <summary>Joystick radius in canvas units before the canvas scale.</summary>
    public const float JoystickUnits = StickTuning.RadiusUnits;
    /// <summary>Where the joystick stands while keys or a gamepad steer (the demonstration's spot, bottom centre), canvas units.</summary>
    public static readonly Vector2 KeyJoystickAnchor = new(0f, -600f);

    private Image? imgInputCircle;
    private Vector3 joystickCentre;
    private Image? imgInputPointer;

    protected override void Awake()
    {
        instance = this;
        hideFocus = HideFocus;
        fadeDone = FadeDone;
        // the focus circle's and the fade's tweens are made now and stopped before they move anything
        if (rectMask is not null)
        {
            rectMask.TweenAnchoredPosition(rectMask.AnchoredPosition, 0f, ref focusMove).Kill();
            rectMask.TweenScale(1f, 0f, ref focusScale).Kill();
            rectMask.TweenScale(1f, 0f, ref focusEnd).Kill();
        }
        imgFade?.TweenAlpha(1f, 0f, ref fadeTween).Kill();
        imgInputCircle = rectInputCircle?.GetComponent<Image>();
        imgInputPointer = rectInputPointer?.GetComponent<Image>();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Start()
    {
        // the canvas scale is written by the layout; make it current before reading it
        Canvas.ForceUpdateCanvases(GameObject.Runtime);
        joystickRadius = (rectCanvasInput?.LocalScale.X ?? 1f) * JoystickUnits;

        btnVibro?.OnClick.AddListener(SwitchVibro);
        btnSkins?.OnClick.AddListener(() => GameController.instance?.LoadSkinScene());
        btnReplay?.OnClick.AddListener(() => GameController.instance?.Restart());
        if (gameStartZone is not null)
        {
            var trigger = gameStartZone.GetComponent<EventTrigger>() ?? gameStartZone.AddComponent<EventTrigger>();
            trigger.OnPointerDownEvent.AddListener(() => GameController.instance?.StartGame());
        }

        if (Prefs.GetInt(StoreKeys.Vibro, 0) == 1)
        {
            Vibro_Controller.instance?.Vibrate_ON();
            ShowVibro(true);
        }
        else
        {
            Vibro_Controller.instance?.Vibrate_OFF();
            ShowVibro(false);
        }
    }

    public void SwitchVibro()
    {
        var vibro = Vibro_Controller.instance;
        if (vibro is null) return;
        if (vibro.Is_Muted())
        {
            vibro.Vibrate_ON();
            vibro.Vibrate_Medium();
            ShowVibro(true);
        }
        else
        {
            vibro.Vibrate_OFF();
            ShowVibro(false);
        }
    }

    private void ShowVibro(bool on)
    {
        if (imgVibro is not null) imgVibro.Sprite = on ? spVibroOn : spVibroOff;
    }

    // ---- screens ----

    public void ToMain(bool notify = false)
    {
        // a level cannot be started before the view has opened
        CancelInvoke(ActivateStartZoneCall);
        Invoke(ActivateStartZoneCall, () => gameStartZone?.SetActive(true), 1.8f);

        btnVibro?.GameObject.SetActive(true);
        btnSettings?.GameObject.SetActive(true);
        btnSkins?.GameObject.SetActive(true);
        foreach (var extra in mainScreenExtras) if (extra.Alive()) extra.SetActive(true);
        btnReplay?.GameObject.SetActive(false);
        txtLocalScore?.GameObject.SetActive(false);

        var slide = WardrobeSlide;
        if (slide is not null)
        {
            slide.KillTweens();
            slide.AnchoredPosition = new Vector2(220f, 0f);
            slide.TweenLocalPositionX(0f, 0.6f).SetEase(Ease.OutBack).SetDelay(1.0f);
        }

        var blink = WardrobeBlink;
        if (notify)
        {
            if (notifyObj is not null)
            {
                notifyObj.SetActive(true);
                notifyObj.Transform.KillTweens();
                notifyObj.Transform.LocalScale = Vector3.One;
                notifyObj.Transform.TweenScale(1.2f, 0.3f).SetEase(Ease.OutCubic).SetLoops(-1, LoopType.Yoyo);
            }
            if (blink is not null)
            {
                blink.KillTweens();
                blink.Enabled = true;
                blink.Alpha = 1f;
                blink.TweenAlpha(0f, 0.3f).SetEase(Ease.OutCubic).SetLoops(-1, LoopType.Yoyo);
            }
        }
        else
        {
            notifyObj?.SetActive(false);
            // the glow belongs to the badge: without one it goes too
            if (blink is not null)
            {
                blink.KillTweens();
                blink.Enabled = false;
            }
        }
    }

    public void ToGame()
    {
        CancelInvoke(ActivateStartZoneCall);
        gameStartZone?.SetActive(false);
        btnVibro?.GameObject.SetActive(false);
        btnSettings?.GameObject.SetActive(false);
        btnSkins?.GameObject.SetActive(false);
        foreach (var extra in mainScreenExtras) if (extra.Alive()) extra.SetActive(false);
        btnReplay?.GameObject.SetActive(true);
        txtLocalScore?.GameObject.SetActive(true);

        StopCoroutine(JoystickTutorRoutine);
        rectInputPointer?.KillTweens();
        imgInputCircle?.KillTweens();
        imgInputPointer?.KillTweens();
    }

    /// <summary>The part of the wardrobe button that slides in (its first child).</summary>
    private RectTransform? WardrobeSlide =>
        btnSkins is { } b && b.Transform.ChildCount > 0 ? b.Transform.GetChild(0) as RectTransform : null;

    /// <summary>The image that blinks with the badge: on the second child of the sliding part.</summary>
    private Image? WardrobeBlink =>
        WardrobeSlide is { ChildCount: > 1 } s ? s.GetChild(1).GetComponent<Image>() : null;

    // ---- joystick ----

    /// <summary>The overlay canvas's world point (pixels, y up) of a screen point (pixels, y down).</summary>
    public Vector3 ScreenToCanvasWorld(Vector2 screen) => new(screen.X, GameObject.Runtime.ScreenHeight - screen.Y, 0f);

    public void ResetJoystick(Vector2 inputPos)
    {
        // the centre is kept apart from the images, so the deflection never depends on drawing
        joystickCentre = ScreenToCanvasWorld(inputPos);
        if (imgInputCircle is not null)
        {
            imgInputCircle.Enabled = true;
            imgInputCircle.Alpha = 0.1f;
        }
        if (imgInputPointer is not null)
        {
            imgInputPointer.Enabled = true;
            imgInputPointer.Alpha = 1f;
        }
        if (rectInputCircle is not null) rectInputCircle.Position = joystickCentre;
        if (rectInputPointer is not null) rectInputPointer.Position = joystickCentre;
    }

    /// <summary>Moves the knob towards <paramref name="inputPos"/>, at most one radius from the base; <paramref name="value"/> is the deflection, 0 to 1.</summary>
    public void UpdateJoystick(Vector2 inputPos, ref float value)
    {
        if (!(joystickRadius > 0f))
        {
            value = 0f;
            return;
        }
        var d = ScreenToCanvasWorld(inputPos) - joystickCentre;
        d.Z = 0f;
        float length = d.Length();
        if (length > joystickRadius)
        {
            d *= joystickRadius / length;
            length = joystickRadius;
        }
        if (rectInputPointer is not null) rectInputPointer.Position = joystickCentre + d;
        value = Math.Clamp(length / joystickRadius, 0f, 1f);
    }

    /// <summary>Shows what the keys or the gamepad do: the joystick at its resting spot with the knob at <paramref name="axes"/> (x right, y up, length ≤ 1).</summary>
    public void ShowKeyJoystick(Vector2 axes)
    {
        if (rectInputCircle is null || rectInputPointer is null) return;
        if (imgInputCircle is not null)
        {
            imgInputCircle.Enabled = true;
            imgInputCircle.Alpha = 0.1f;
        }
        if (imgInputPointer is not null)
        {
            imgInputPointer.Enabled = true;
            imgInputPointer.Alpha = 1f;
        }
        rectInputCircle.AnchoredPosition = KeyJoystickAnchor;
        rectInputPointer.AnchoredPosition = KeyJoystickAnchor + axes * JoystickUnits;
    }

    protected override void Update()
    {
        // a steering key or Space starts the level as the first touch on the start zone does (not behind the settings)
        if (SettingsPanel.instance is { opened: true }) return;
        if (gameStartZone is { ActiveInHierarchy: true } && GameController.instance is { Enabled: false } gc
            && KeyStick.AnyWentDown(GameObject.Runtime.GetSystem<InputSystem>()))
            gc.StartGameWithKeys();
    }

    public void HideJoystick()
    {
        if (imgInputCircle is not null) imgInputCircle.Enabled = false;
        if (imgInputPointer is not null) imgInputPointer.Enabled = false;
    }

    public void StartJoystickTutor()
    {
        StopCoroutine(JoystickTutorRoutine);
        StartCoroutine(JoystickTutorRoutine, IE_JoystickTutor());
    }

    /// <summary>Cycles the demonstration has begun since it was last started (for tests and the debug overlay).</summary>
    public int TutorCycles { get; private set; }

    private IEnumerator IE_JoystickTutor()
    {
        TutorCycles = 0;
        if (imgInputCircle is null || imgInputPointer is null || rectInputCircle is null || rectInputPointer is null) yield break;
        var start = new Vector2(0f, -600f);
        rectInputCircle.AnchoredPosition = start;
        imgInputCircle.Enabled = true;
        imgInputPointer.Enabled = true;
        imgInputCircle.Alpha = 0f;
        imgInputPointer.Alpha = 0f;
        imgInputCircle.TweenAlpha(0.1f, 0.5f).SetEase(Ease.OutCubic);

        for (int i = 0; i < 5; i++)
        {
            if (gameStartZone is null || !gameStartZone.ActiveSelf) yield break;
            TutorCycles++;
            imgInputPointer.TweenAlpha(1f, 0.2f).SetEase(Ease.OutCubic);
            rectInputPointer.AnchoredPosition = start;
            rectInputPointer.TweenAnchoredPositionX(140f, 0.5f).SetEase(Ease.OutCubic);
            yield return new WaitForSeconds(0.5f);
            imgInputPointer.TweenAlpha(0f, 0.15f).SetEase(Ease.OutCubic);
            yield return new WaitForSeconds(0.15f);
        }
        imgInputCircle.TweenAlpha(0f, 0.5f).SetEase(Ease.OutCubic);
    }

    public void UpdateLocalScore(int score)
    {
        if (txtLocalScore is not null) txtLocalScore.Value = NumberText.Of(score);
    }

    // ---- focus circle ----

    // the focus circle's and the fade's tweens are kept and played again, so a loss's close and
    // open of the view make nothing new
    private ValueTween<Vector2>? focusMove;
    private ValueTween<Vector3>? focusScale, focusEnd;
    private ValueTween<float>? fadeTween;
    private Action? hideFocus, fadeDone;

    /// <summary>Opens the view on a world point: the circle runs there, opens to <paramref name="scale"/>, then widens away.</summary>
    public void FocusOn(Vector3 worldPos, float duration, float scale = 1f)
    {
        if (cgFocus is null || rectMask is null || canvas is null) return;
        BeginFocus();
        var c = ConvertWorldToCanvasSpace(canvas, worldPos);
        rectMask.TweenAnchoredPosition(c, duration, ref focusMove).SetEase(Ease.OutCubic);
        rectMask.TweenScale(scale, duration, ref focusScale).SetEase(Ease.OutCubic).SetDelay(duration);
        rectMask.TweenScale(6f, duration, ref focusEnd).SetEase(Ease.InBack).SetDelay(2f * duration)
            .OnComplete(hideFocus ??= HideFocus);
    }

    private void HideFocus()
    {
        if (cgFocus is not null) cgFocus.Alpha = 0f;
    }

    /// <summary>Closes the view on a world point: the circle runs there at <paramref name="scale"/> and, when <paramref name="close"/>, shuts.</summary>
    public void FocusOff(Vector3 worldPos, float duration = 0.5f, float scale = 1f, bool close = true)
    {
        if (cgFocus is null || rectMask is null || canvas is null) return;
        BeginFocus();
        var c = ConvertWorldToCanvasSpace(canvas, worldPos);
        rectMask.TweenAnchoredPosition(c, duration, ref focusMove).SetEase(Ease.OutCubic);
        rectMask.TweenScale(scale, duration, ref focusScale).SetEase(Ease.OutCubic);
        if (close) rectMask.TweenScale(0f, duration, ref focusEnd).SetEase(Ease.InBack).SetDelay(duration);
    }

    private void BeginFocus()
    {
        // a new move replaces the last one, so a late "widen" or "close" cannot undo it
        rectMask!.KillTweens();
        var group = cgFocus!;
        group.KillTweens();
        group.Alpha = 1f;
        // the overlay only darkens the view; touches pass through it
        group.BlocksRaycasts = false;
    }

    /// <summary>Where a world point lies on the canvas, from its centre in canvas units (y up), seen by the main camera.</summary>
    public static Vector2 ConvertWorldToCanvasSpace(Canvas canvas, Vector3 worldPoint)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var cam = Camera.Main;
        if (cam is null) return Vector2.Zero;
        var v = cam.WorldToViewportPoint(worldPoint);
        // the camera's viewport runs from the top left (y down); the canvas's y points up
        float up = 1f - v.Y;
        var size = canvas.RectTransform.Size;
        return new Vector2(v.X * size.X - size.X * 0.5f, up * size.Y - size.Y * 0.5f);
    }

    // ---- fade ----

    public void FadeIn(float t = 0.3f)
    {
        if (imgFade is null) return;
        imgFade.KillTweens();
        imgFade.Enabled = true;
        imgFade.TweenAlpha(1f, t, ref fadeTween).SetEase(Ease.OutCubic);
    }

    public void FadeOut(float t = 0.3f)
    {
        if (imgFade is null) return;
        imgFade.KillTweens();
        imgFade.TweenAlpha(0f, t, ref fadeTween).SetEase(Ease.OutCubic).OnComplete(fadeDone ??= FadeDone);
    }

    private void FadeDone()
    {
        if (imgFade is not null) imgFade.Enabled = false;
    }
}
