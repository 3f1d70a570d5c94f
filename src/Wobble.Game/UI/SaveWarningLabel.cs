using Wobble.Engine.Core;
using Wobble.Engine.Storage;
using Wobble.Engine.UI;

namespace Wobble.Game.UI;

/// <summary>A strip at the top of the screen saying that progress cannot be saved; the object is hidden while it can.</summary>
public sealed class SaveWarningLabel : Behaviour
{
    public Text? txtWarning;

    protected override void Awake() => Refresh();
    protected override void Start() => Refresh();

    private void Refresh()
    {
        var problem = Prefs.SaveProblem;
        if (problem is not null && txtWarning is not null) txtWarning.Value = char.ToUpperInvariant(problem[0]) + problem[1..];
        GameObject.SetActive(problem is not null);
    }
}
