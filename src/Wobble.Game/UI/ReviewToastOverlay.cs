/*
 * Copies the toast service's state onto a canvas group and label at start and again in each late
 * update, holding no timing of its own.
 */
using Wobble.Engine.Core;
using Wobble.Engine.Services;
using Wobble.Engine.UI;

namespace Wobble.Game.UI;

/// <summary>Draws the current toast (the review's thank-you, say), faded by its visibility.</summary>
public sealed class ReviewToastOverlay : Behaviour
{
    public CanvasGroup? cgToast;
    public Text? txtToast;

    [NonSerialized] public Toasts? toasts;

    /// <summary>
    /// Looked up again on each refresh until found; a value assigned beforehand is kept.
    /// </summary>
    private Toasts? Source => toasts ??= GameObject.Runtime.FindSystem<Toasts>();

    protected override void Start() => Refresh();
    protected override void LateUpdate() => Refresh();

    private void Refresh()
    {
        if (cgToast is null) return;
        var source = Source;
        string? text = source?.Current;
        // A non-null text implies a non-null source.
        cgToast.Alpha = text is null ? 0f : source!.Visibility;
        cgToast.BlocksRaycasts = false;
        // With no toast the old text stays, hidden by zero alpha.
        if (text is not null && txtToast is not null) txtToast.Value = text;
    }
}
