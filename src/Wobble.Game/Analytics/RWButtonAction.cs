namespace Wobble.Game.Analytics;

/// <summary>The three moments of a rewarded-video offer.</summary>
public enum RWButtonAction
{
    showed = 0,
    clicked = 1,
    watched = 2,
}
