/*
 * Draws one tab with its icon, highlight and page dots. Init creates the dots and the selector
 * once; SetActive then switches the highlight and clears the page, so a page has to be chosen
 * after it. SetPage and SetLastPage jump to a page while MoveSelector slides to a neighbour, all
 * through UpdateSelectorPosition.
 */
using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Rendering;
using Wobble.Engine.Tweens;
using Wobble.Engine.UI;
using Wobble.Game.UI;

namespace Pellwick.SkinShelf;

/// <summary>A tab button with a row of page dots and a selector that marks the current page.</summary>
public sealed class SkinShelfTab : Behaviour
{
    public Image? iconImage;
    public Image? tabImage;
    public RectTransform? pagerTransform;
    public GameObject? pagerDotPrefab;
    public GameObject? pagerDotSelectorPrefab;
    public Color activeColor = Color.White;
    public Color inactiveColor = new(0.7f, 0.7f, 0.75f);
    public float activeScale = 1.15f;
    /// <summary>Seconds.</summary>
    public float transitionDuration = 0.25f;
    [NonSerialized] public List<GameObject> pagerDots = new();
    /// <summary>
    /// Page count that bounds MoveSelector; it can exceed pagerDots.Count when there is no dot
    /// prefab.
    /// </summary>
    [NonSerialized] public int numberOfDots;
    [NonSerialized] public GameObject? pagerDotSelector;

    public int CurrentSelectedDot { get; private set; } = -1;

    /// <summary>
    /// Appends to pagerDots without clearing it, so a second call would add a second row. The
    /// selector is created after the dots, which makes it a later sibling, and no page is selected
    /// yet.
    /// </summary>
    public void Init(Texture? iconSprite, int numberOfDots)
    {
        if (iconImage is not null) iconImage.Sprite = iconSprite;
        this.numberOfDots = numberOfDots;
        if (numberOfDots < 1 || pagerTransform is null) return;
        for (int i = 0; i < numberOfDots; i++)
            if (pagerDotPrefab is not null) pagerDots.Add(GameObject.Instantiate(pagerDotPrefab, pagerTransform));
        if (pagerDotSelectorPrefab is not null) pagerDotSelector = GameObject.Instantiate(pagerDotSelectorPrefab, pagerTransform);
    }

    /// <summary>
    /// Clears the page whether the tab gains or loses focus; the selector stays hidden until a page
    /// is set.
    /// </summary>
    public void SetActive(bool active, bool animate)
    {
        CurrentSelectedDot = -1;
        pagerDotSelector?.SetActive(false);
        var color = active ? activeColor : inactiveColor;
        float scale = active ? activeScale : 1f;
        if (animate)
        {
            tabImage?.TweenColor(color, transitionDuration);
            Transform.TweenScale(scale, transitionDuration);
        }
        else
        {
            if (tabImage is not null) tabImage.Color = color;
            Transform.LocalScale = new Vector3(scale);
        }
    }

    public void SetPage(int page)
    {
        CurrentSelectedDot = page;
        UpdateSelectorPosition(false);
    }

    public void SetLastPage()
    {
        // With no dots this gives -1, the same as no page.
        CurrentSelectedDot = numberOfDots - 1;
        UpdateSelectorPosition(false);
    }

    /// <summary>One dot towards the sign of <paramref name="direction"/>; false, with nothing changed, past either end.</summary>
    public bool MoveSelector(int direction)
    {
        // Only the sign counts: with 3 dots on page 1, direction 5 gives 2, and a further step
        // gives 3 and is refused. From -1, a forward step lands on 0.
        int d = CurrentSelectedDot + Math.Sign(direction);
        if (d < 0 || d >= numberOfDots) return false;
        CurrentSelectedDot = d;
        UpdateSelectorPosition(true);
        return true;
    }

    public void UpdateSelectorPosition(bool animate)
    {
        if (pagerDotSelector is null) return;
        pagerDotSelector.SetActive(true);
        // Stops a slide still running, which would otherwise go on moving the selector after a
        // jump.
        pagerDotSelector.Transform.KillTweens();
        // Without a matching dot the selector is shown but keeps its position.
        if (CurrentSelectedDot < 0 || CurrentSelectedDot >= pagerDots.Count) return;
        if (pagerDotSelector.Transform is not RectTransform sel || pagerDots[CurrentSelectedDot].Transform is not RectTransform dot) return;
        if (animate) sel.TweenAnchoredPosition(dot.AnchoredPosition, transitionDuration);
        else sel.AnchoredPosition = dot.AnchoredPosition;
    }
}
