using System.Globalization;
using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Input;
using Wobble.Engine.Services;
using Wobble.Engine.UI;

namespace Wobble.Game.UI;

/// <summary>
/// The desktop's rewarded "video": while the local ad network shows one, a dark full-screen
/// panel with a playful animated placeholder, the seconds left and a close button.
/// </summary>
public sealed class AdVideoOverlay : Behaviour
{
    /// <summary>The panel shown while a video runs (a child of this object).</summary>
    public GameObject? panel;
    public Text? txtCountdown;
    public Button? btnClose;
    /// <summary>The bar under the video area, filled as the video runs.</summary>
    public Image? imgProgress;
    /// <summary>Pieces of the placeholder that bob and spin.</summary>
    public RectTransform? rectHero;
    public RectTransform[] rectStars = Array.Empty<RectTransform>();

    /// <summary>The network drawn for; by default the runtime's <see cref="LocalAdNetwork"/>.</summary>
    [NonSerialized] public LocalAdNetwork? network;

    protected override void Start()
    {
        btnClose?.OnClick.AddListener(() => Network?.CloseVideo());
        Refresh();
    }

    private LocalAdNetwork? Network => network ??= GameObject.Runtime.FindSystem<LocalAdNetwork>();

    protected override void Update()
    {
        // Escape is the close button: a video left early earns nothing
        if (Network?.Showing is not null && GameObject.Runtime.GetSystem<InputSystem>().UseBack()) Network.CloseVideo();
        Refresh();
    }

    private void Refresh()
    {
        var video = Network?.Showing;
        bool on = video is not null;
        if (panel is not null && panel.ActiveSelf != on) panel.SetActive(on);
        if (video is null) return;

        if (txtCountdown is not null)
        {
            txtCountdown.Value = video.Earned
                ? "Reward earned!"
                : ((int)MathF.Ceiling(video.Remaining)).ToString(CultureInfo.InvariantCulture);
        }
        if (imgProgress is not null) imgProgress.FillAmount = video.Duration > 0f ? Math.Clamp(video.Elapsed / video.Duration, 0f, 1f) : 1f;

        float t = video.Elapsed;
        if (rectHero is not null)
        {
            // a coin that hops and spins on its edge
            rectHero.AnchoredPosition = new Vector2(0f, 40f + MathF.Abs(MathF.Sin(t * 4f)) * 90f);
            rectHero.LocalScale = new Vector3(MathF.Cos(t * 5f), 1f, 1f);
        }
        for (int i = 0; i < rectStars.Length; i++)
        {
            if (rectStars[i] is not { } star) continue;
            float a = t * 1.6f + i * MathF.Tau / rectStars.Length;
            star.AnchoredPosition = new Vector2(MathF.Cos(a) * 260f, 40f + MathF.Sin(a) * 120f);
            star.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, a * 2f);
        }
    }
}
