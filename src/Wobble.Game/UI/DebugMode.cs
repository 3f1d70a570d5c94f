using System.Globalization;
using Wobble.Engine.Core;
using Wobble.Engine.Input;
using Wobble.Engine.Services;
using Wobble.Engine.Storage;
using Wobble.Engine.UI;
using Wobble.Game.Flow;
using Wobble.Game.Progression;
using Wobble.Game.Services;

namespace Wobble.Game.UI;

/// <summary>
/// The hidden testing window: opened by three touches or a release of the right mouse button
/// (with the ad network's mediation test screen), it takes a level number, a skin index and a
/// review request; closing it plays the chosen level at once, with no progression.
/// </summary>
public sealed class DebugMode : Behaviour
{
    public int levelMax = 43;
    [NonSerialized] public bool opened;
    /// <summary>The chosen 1-based level number; −1 while the field is empty, 0 until something is typed.</summary>
    [NonSerialized] public int levelNumber;
    [NonSerialized] public int indexSkin;

    /// <summary>Shows the level field's digits.</summary>
    public Text? txtLevel;
    /// <summary>Shows the chosen skin index.</summary>
    public Text? txtSkin;
    /// <summary>The level field's label, which names the levels it takes ("Level 1–43").</summary>
    public Text? txtRange;

    // the window's keys; their clicks are bound when the window wakes (listeners are not content)
    /// <summary>The keypad's digit keys, indexed by the digit they type.</summary>
    public Button[] btnDigits = Array.Empty<Button>();
    public Button? btnBackspace;
    public Button? btnClear;
    public Button? btnPrevSkin;
    public Button? btnNextSkin;
    public Button? btnReview;
    public Button? btnClose;

    private CanvasGroup? group;
    private string digits = "";

    /// <summary>The level field's text: digits only.</summary>
    public string LevelField => digits;

    protected override void Awake()
    {
        group = GetComponent<CanvasGroup>();
        SetVisible(false);
        for (int d = 0; d < btnDigits.Length; d++)
        {
            int digit = d;
            btnDigits[d]?.OnClick.AddListener(() => TypeDigit(digit));
        }
        btnBackspace?.OnClick.AddListener(Backspace);
        btnClear?.OnClick.AddListener(() => OnInputFieldValueChanged(""));
        btnPrevSkin?.OnClick.AddListener(PrevSkin);
        btnNextSkin?.OnClick.AddListener(NextSkin);
        btnReview?.OnClick.AddListener(ReviewDialogue);
        btnClose?.OnClick.AddListener(HideDebugWindow);
    }

    protected override void Start()
    {
        GameObject.Runtime.GetSystem<InputSystem>().MultiTouchEnabled = true;
        ShowField();
    }

    protected override void Update()
    {
        var input = GameObject.Runtime.GetSystem<InputSystem>();
        if (!opened)
        {
            if (input.TouchCount >= 3 || input.SecondaryWentUp)
            {
                ShowDebugWindow();
                Ads.Instance?.ShowMediationTestSuite();
            }
            return;
        }
        // typing on the keyboard feeds the level field too
        for (int d = 0; d <= 9; d++)
            if (input.KeyWentDown(InputKeys.Digits[d]) || input.KeyWentDown(InputKeys.KeypadDigits[d])) TypeDigit(d);
        if (input.KeyWentDown(InputKeys.Backspace)) Backspace();
        if (input.KeyWentDown(InputKeys.Enter) || input.KeyWentDown(InputKeys.KeypadEnter)) HideDebugWindow();
        else if (input.UseBack()) CancelDebugWindow();
    }

    public void ShowDebugWindow()
    {
        opened = true;
        SetVisible(true);
        ShowField();
    }

    /// <summary>Escape: the window and the ad test screen close and nothing is chosen or stored.</summary>
    public void CancelDebugWindow()
    {
        opened = false;
        SetVisible(false);
        GameObject.Runtime.FindSystem<LocalAdNetwork>()?.CloseMediationTestSuite();
    }

    private void SetVisible(bool visible)
    {
        if (group is null) return;
        group.Alpha = visible ? 1f : 0f;
        group.BlocksRaycasts = visible;
        group.Interactable = visible;
    }

    /// <summary>
    /// The level field changed. Only digits are kept (the field takes whole positive numbers);
    /// empty means −1, otherwise the number capped at <see cref="levelMax"/>, and 0 counts as 1.
    /// </summary>
    public void OnInputFieldValueChanged(string str)
    {
        digits = new string((str ?? "").Where(char.IsAsciiDigit).ToArray());
        int max = LevelCap;
        levelNumber = ParseLevel(digits, max);
        // a number past the last level shows the level that will be played instead
        if (levelNumber == max && digits.TrimStart('0') != max.ToString(CultureInfo.InvariantCulture))
            digits = max.ToString(CultureInfo.InvariantCulture);
        ShowField();
    }

    /// <summary>The highest level the field takes: <see cref="levelMax"/>, and no more than the catalogue holds.</summary>
    public int LevelCap
    {
        get
        {
            int count = LevelController.instance?.levels.Length ?? 0;
            return count > 0 ? Math.Min(levelMax, count) : levelMax;
        }
    }

    /// <summary>The level a digits-only field chooses: −1 when empty, else at most <paramref name="max"/> and at least 1.</summary>
    public static int ParseLevel(string digits, int max)
    {
        if (digits.Length == 0) return -1;
        // a number too long for an int is simply past the cap
        int n = int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out var v) ? v : int.MaxValue;
        n = Math.Min(n, max);
        return n == 0 ? 1 : n;
    }

    public void TypeDigit(int digit)
    {
        if (digit is < 0 or > 9 || digits.Length >= 6) return;
        OnInputFieldValueChanged(digits + (char)('0' + digit));
    }

    public void Backspace()
    {
        if (digits.Length > 0) OnInputFieldValueChanged(digits[..^1]);
    }

    public void OnDropDownValueCHanged(int i)
    {
        indexSkin = Math.Max(0, i);
        if (txtSkin is not null) txtSkin.Value = indexSkin.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The skin list's arrows.</summary>
    public void NextSkin() => OnDropDownValueCHanged(indexSkin + 1);
    public void PrevSkin() => OnDropDownValueCHanged(indexSkin - 1);

    public void ReviewDialogue() => GameController.instance?.RewiewRequest();

    public void HideDebugWindow()
    {
        if (levelNumber == -1) return;
        opened = false;
        SetVisible(false);
        Prefs.SetInt(StoreKeys.HamsterSkinIndex, indexSkin);

        // nothing typed yet: just close, there is no level 0 to jump to
        if (levelNumber < 1) return;
        var game = GameController.instance;
        var catalogue = LevelController.instance;
        if (game is null || catalogue is null || catalogue.levels.Length == 0) return;
        // a number past the catalogue plays its last level rather than failing
        int level = Math.Min(levelNumber, catalogue.levels.Length);
        game.Level = level;
        game.levelDataDebug = catalogue.GetLevelData(level - 1);
        game.Restart();
    }

    private void ShowField()
    {
        if (txtLevel is not null) txtLevel.Value = digits.Length == 0 ? "_" : digits;
        if (txtRange is not null) txtRange.Value = $"Level 1\u2013{LevelCap.ToString(CultureInfo.InvariantCulture)}";
    }
}
