namespace Wobble.Engine.Tweens;

/// <summary>A delayed call: a tween with no value whose end runs an action.</summary>
internal sealed class CallTween : Tween
{
    private readonly Action action;

    public CallTween(float seconds, Action action) : base(seconds)
    {
        this.action = action;
        ease = Ease.Linear;
    }

    private protected override void Startup() { }
    private protected override void Apply(float eased) { }
    private protected override void Finished() => action();
}
