/*
 * Polls the ad network's TestSuite every frame and shows the panel while it is non-null, so the
 * close button and a back press only tell the network to close, and Refresh then hides the panel.
 */
using System.Text;
using Wobble.Engine.Core;
using Wobble.Engine.Input;
using Wobble.Engine.Services;
using Wobble.Engine.UI;

namespace Wobble.Game.UI;

/// <summary>The mediation test screen of the local ad network: the ad settings, one a line, and a close button.</summary>
public sealed class MediationTestOverlay : Behaviour
{
    public GameObject? panel;
    public Text? txtSettings;
    public Button? btnClose;

    [NonSerialized] public LocalAdNetwork? network;
    private IReadOnlyDictionary<string, string>? shown;

    /// <summary>
    /// The lookup is cached once it succeeds and repeated while it yields null.
    /// </summary>
    private LocalAdNetwork? Network => network ??= GameObject.Runtime.FindSystem<LocalAdNetwork>();

    protected override void Start()
    {
        btnClose?.OnClick.AddListener(() => Network?.CloseMediationTestSuite());
        Refresh();
    }

    protected override void Update()
    {
        // The suite is tested first, so a back press is used up only while the suite is open.
        if (Network?.TestSuite is not null && GameObject.Runtime.GetSystem<InputSystem>().UseBack()) Network.CloseMediationTestSuite();
        Refresh();
    }

    private void Refresh()
    {
        var suite = Network?.TestSuite;
        bool on = suite is not null;
        if (panel is not null && panel.ActiveSelf != on) panel.SetActive(on);
        // Compared by reference, so the text is rebuilt only for a different dictionary instance,
        // not every frame.
        if (suite is null || ReferenceEquals(suite, shown)) return;
        shown = suite;
        if (txtSettings is not null) txtSettings.Value = Describe(suite);
    }

    /// <summary>"name: value" lines in name order; an empty value reads "(not set)".</summary>
    public static string Describe(IReadOnlyDictionary<string, string> settings)
    {
        var sb = new StringBuilder();
        foreach (var (k, v) in settings.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            if (sb.Length > 0) sb.Append('\n');
            sb.Append(k).Append(": ").Append(string.IsNullOrEmpty(v) ? "(not set)" : v);
        }
        // Each entry appends at least ": ", so length 0 means no entries; b="" and a="1" give "a:
        // 1", then "b: (not set)".
        return sb.Length == 0 ? "(no settings)" : sb.ToString();
    }
}
